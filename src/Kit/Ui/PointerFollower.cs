using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Kit.Ui;

/// <summary>Something a single finger drags: it may take a press, then follows that finger until it lifts.</summary>
internal interface IDragTarget
{
    bool PointerDown(Vector2 point, Vector2 screenSize);
    void PointerMove(Vector2 point);
    void PointerUp();
}

/// <summary>Feeds the input state's pointer events to a drag target, keeping to the one finger it took.</summary>
internal struct PointerFollower
{
    private const int None = int.MinValue;
    private int _id;

    public static PointerFollower Create() => new() { _id = None };

    public bool Following => _id != None;

    public void Forget() => _id = None;

    public void Feed(Runtime runtime, IDragTarget target)
    {
        if (runtime.TryService<InputState>() is not { } input) return;
        var size = OverlaySurface.ScreenSize(runtime);
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (_id == None)
            {
                if (p.Phase == PointerPhase.Began && target.PointerDown(p.Position, size)) _id = p.Id;
            }
            else if (p.Id == _id)
            {
                if (p.Phase == PointerPhase.Ended) { target.PointerUp(); _id = None; }
                else target.PointerMove(p.Position);
            }
        }
    }
}

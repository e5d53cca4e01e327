using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Movement;

/// <summary>
/// Keeps the player near the origin, where single-precision positions are finest: past
/// <see cref="recenterDistance"/> every root object shifts back by the player's offset.
/// </summary>
public sealed class WorldRecenter : Component
{
    public float recenterDistance = 2000f;
    public int recenterCount;

    private readonly List<SceneObject> _roots = new();

    protected override void LateInFrame()
    {
        var offset = Transform.Position;
        offset.Y = 0f;
        if (offset.LengthSquared() < recenterDistance * recenterDistance) return;
        _roots.Clear();
        _roots.AddRange(Scene.Roots);
        foreach (var root in _roots) root.Transform.Position -= offset;
        LastShift = offset;
        recenterCount++;
    }

    public Vector3 LastShift { get; private set; }
}

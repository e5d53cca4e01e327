using System.Numerics;
using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Mouse capture: locked and hidden for play, free for dialogs. The first movement after locking
/// is dropped, since the cursor's jump to the centre shows up as a large delta.
/// </summary>
public sealed class RaylibPointer
{
    private bool _skipNextDelta;

    public bool Locked { get; private set; }

    public void Lock()
    {
        if (Locked) return;
        Raylib.DisableCursor();
        Locked = true;
        _skipNextDelta = true;
    }

    public void Unlock()
    {
        if (!Locked) return;
        Raylib.EnableCursor();
        Locked = false;
    }

    /// <summary>This frame's mouse movement; zero while the window is unfocused or just after locking.</summary>
    public Vector2 Delta(bool focused)
    {
        var d = Raylib.GetMouseDelta();
        if (!focused) { _skipNextDelta = true; return Vector2.Zero; }
        if (_skipNextDelta) { _skipNextDelta = false; return Vector2.Zero; }
        return d;
    }
}

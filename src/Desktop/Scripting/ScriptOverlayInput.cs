using Vaultbreak.Engine.Input;

namespace Vaultbreak.Desktop.Scripting;

/// <summary>
/// The window's devices with a script's presses laid over them, so a script can press keys and
/// click in a real window: what either holds is held, and a scripted click moves the pointer there.
/// </summary>
public sealed class ScriptOverlayInput : IInputSource
{
    private readonly IInputSource _devices;
    private readonly InputSnapshot _scripted = new();
    private System.Numerics.Vector2 _lastScriptedPointer;

    public ScriptOverlayInput(IInputSource devices, ScriptedInputSource script)
    {
        _devices = devices;
        Script = script;
    }

    public ScriptedInputSource Script { get; }

    public void Poll(InputSnapshot into)
    {
        _devices.Poll(into);
        Script.Poll(_scripted);
        for (int i = 0; i < into.Keys.Length; i++) into.Keys[i] |= _scripted.Keys[i];
        for (int i = 0; i < into.MouseButtons.Length; i++) into.MouseButtons[i] |= _scripted.MouseButtons[i];
        // The pointer follows the script only when the script moved it; the real mouse keeps it otherwise.
        if (_scripted.MousePosition != _lastScriptedPointer)
        {
            _lastScriptedPointer = _scripted.MousePosition;
            into.MousePosition = _scripted.MousePosition;
        }
        else if (HoldsButton()) into.MousePosition = _scripted.MousePosition;
    }

    private bool HoldsButton()
    {
        foreach (bool b in _scripted.MouseButtons) if (b) return true;
        return false;
    }

    public void SetCursorLocked(bool locked) => _devices.SetCursorLocked(locked);
}

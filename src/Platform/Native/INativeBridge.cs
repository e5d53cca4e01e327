namespace Vaultbreak.Platform.Native;

/// <summary>
/// Static calls into a native utility class by class and method name, as the game's facade
/// makes them. Desktop resolves the known class to our own dialogs.
/// </summary>
public interface INativeBridge
{
    /// <summary>Calls a static method; returns false when the class or method is unknown.</summary>
    bool CallStatic(string className, string method, params object[] args);
}

/// <summary>What the native utility class shows: an exit dialog and short notices.</summary>
public interface INativeUi
{
    void ShowExitDialog();
    void ShowToast(string text);
}

/// <summary>Resolves the native utility class to our own exit dialog and toast.</summary>
public sealed class NativeBridge : INativeBridge
{
    public const string UtilityClass = "com.tarvos.tarvosutils.Utills";
    private readonly INativeUi _ui;

    public NativeBridge(INativeUi ui) => _ui = ui;

    public bool CallStatic(string className, string method, params object[] args)
    {
        if (className != UtilityClass) return false;
        switch (method)
        {
            case "showExitDialog" when args.Length == 0:
                _ui.ShowExitDialog();
                return true;
            case "showToast" when args.Length == 1 && args[0] is string text:
                _ui.ShowToast(text);
                return true;
            default:
                return false;
        }
    }
}

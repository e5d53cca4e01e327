using System.Globalization;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Desktop.Scripting;

/// <summary>What a script reaches outside the scene: the screenshot, the scripted devices, the adverts.</summary>
public sealed record ScriptHost(Func<string, string?> Shot, ScriptedInputSource Input, Func<bool> CloseAdvert);

/// <summary>
/// A walk through the game for checking screens by hand: each line is "SECONDS COMMAND ARGUMENT",
/// run once the run has gone on that many unscaled seconds (real seconds in a window, the fixed
/// frames headless). Commands:
/// <c>shot FILE</c> saves the frame as a PNG (window only), <c>press NAME</c> clicks the active button of that name,
/// <c>slide NAME VALUE</c> moves a slider, <c>where NAME</c> logs the object's screen rectangle,
/// <c>key KEY</c> taps a key (Escape, Enter, W, F11...), <c>mouse BUTTON</c> taps a mouse button
/// (Left, Right, Middle), <c>click X Y</c> moves the pointer to a window point and clicks there,
/// <c>close-advert</c> closes the advert on screen, <c>log TEXT</c> writes to the log, <c>look DX DY</c> moves the
/// mouse by that many pixels (mouse look), <c>hold KEY</c> and <c>release KEY</c> keep a key down and let it go. A NAME may be a path
/// ("Settings/Close"): the last names of the object and its parents, in order.
/// </summary>
public sealed class RunScript
{
    /// <summary>Largest script read.</summary>
    public const int MaxBytes = 1 << 20;

    public readonly record struct Step(double At, string Command, string Argument, int Line);

    private readonly List<Step> _steps;
    private int _next;

    private RunScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;
    public bool Done => _next >= _steps.Count;

    private static readonly string[] Commands = { "shot", "press", "slide", "where", "log", "key", "mouse", "click", "close-advert", "look", "hold", "release" };

    /// <summary>Steps that only move the scripted devices (or only look), which a demo records as input.</summary>
    public static bool IsDeviceStep(string command) => command is "key" or "mouse" or "click" or "look" or "hold" or "release" or "log" or "shot" or "where";

    public bool TakesScreenshots => _steps.Exists(s => s.Command == "shot");

    /// <summary>Reads a script file; a missing, special or oversized file or a bad line throws <see cref="FormatException"/>.</summary>
    public static RunScript Load(string path)
    {
        var kind = Vaultbreak.Engine.Storage.FileKind.Of(path);
        if (kind == Vaultbreak.Engine.Storage.FileKindValue.Missing) throw new FormatException($"'{path}' does not exist");
        if (kind != Vaultbreak.Engine.Storage.FileKindValue.Regular)
            throw new FormatException($"'{path}' is {Vaultbreak.Engine.Storage.FileKind.Describe(kind)}, not a script file");
        try
        {
            if (new FileInfo(path).Length > MaxBytes) throw new FormatException($"'{path}' is over {MaxBytes} bytes; a script is a short list of steps");
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"'{path}' cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads a script; a bad line throws <see cref="FormatException"/> naming it.</summary>
    public static RunScript Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || !double.IsFinite(at) || at < 0)
                throw new FormatException($"script line {i + 1}: expected 'SECONDS COMMAND ARGUMENT', got '{line}'");
            string command = parts[1].ToLowerInvariant();
            if (Array.IndexOf(Commands, command) < 0)
                throw new FormatException($"script line {i + 1}: unknown command '{parts[1]}' (known: {string.Join(", ", Commands)})");
            string argument = parts.Length > 2 ? parts[2] : "";
            if (argument.Length == 0 && command is not ("log" or "close-advert"))
                throw new FormatException($"script line {i + 1}: '{command}' needs an argument");
            if (CheckArgument(command, argument) is { } problem)
                throw new FormatException($"script line {i + 1}, field '{command}': {problem}");
            steps.Add(new Step(at, command, argument, i + 1));
        }
        // Stable: lines with the same time keep their order.
        var ordered = steps.Select((s, k) => (s, k)).OrderBy(p => p.s.At).ThenBy(p => p.k).Select(p => p.s).ToList();
        return new RunScript(ordered);
    }

    // Arguments that can be checked before the run: key and button names, click points, slider values.
    private static string? CheckArgument(string command, string argument)
    {
        switch (command)
        {
            case "look":
                return ParseMotion(argument) == null ? $"expected a mouse motion 'DX DY' in pixels, not '{argument}'" : null;
            case "key" or "hold" or "release":
                return ParseKey(argument) == null ? $"'{argument}' is not a key name (for example Escape, Enter, Space, W, F11)" : null;
            case "mouse":
                return ParseButton(argument) == null ? $"'{argument}' is not a mouse button (Left, Right, Middle)" : null;
            case "click":
                return ParsePoint(argument) == null ? $"expected a window point 'X Y' in pixels, not '{argument}'" : null;
            case "close-advert":
                return argument.Length > 0 ? "takes no argument" : null;
            case "slide":
            {
                int space = argument.LastIndexOf(' ');
                return space < 0 || !float.TryParse(argument[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)
                    ? $"expected a name and a value, not '{argument}'" : null;
            }
            default: return null;
        }
    }

    private static Key? ParseKey(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k is not (Key.None or Key.Count) && !int.TryParse(name, out _) ? k : null;

    private static MouseButton? ParseButton(string name) =>
        Enum.TryParse<MouseButton>(name, ignoreCase: true, out var b) && b != MouseButton.Count && !int.TryParse(name, out _) ? b : null;

    private static Vector2? ParseMotion(string text)
    {
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return p.Length == 2
            && float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x) && Math.Abs(x) <= 10000
            && float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y) && Math.Abs(y) <= 10000
            ? new Vector2(x, y) : null;
    }

    private static Vector2? ParsePoint(string text)
    {
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return p.Length == 2
            && float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x) && x >= 0 && x <= 100000
            && float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y) && y >= 0 && y <= 100000
            ? new Vector2(x, y) : null;
    }

    /// <summary>Runs the steps that are due at <paramref name="seconds"/> of the run.</summary>
    public void Run(double seconds, Runtime runtime, ScriptHost host)
    {
        while (_next < _steps.Count && _steps[_next].At <= seconds)
        {
            var step = _steps[_next++];
            try { Execute(step, runtime, host); }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                runtime.Log.Error($"script line {step.Line}: {e.Message}");
            }
        }
    }

    private static void Execute(Step step, Runtime runtime, ScriptHost host)
    {
        var log = runtime.Log;
        switch (step.Command)
        {
            case "log": log.Info($"script: {step.Argument}"); return;
            case "shot":
                if (host.Shot(step.Argument) is { } error) log.Error($"script: could not save {step.Argument}: {error}");
                else log.Info($"script: screenshot {step.Argument}");
                return;
            case "key":
                host.Input.TapKey(ParseKey(step.Argument)!.Value);
                log.Info($"script: key {step.Argument}");
                return;
            case "hold":
                host.Input.HoldKey(ParseKey(step.Argument)!.Value);
                return;
            case "release":
                host.Input.ReleaseKey(ParseKey(step.Argument)!.Value);
                return;
            case "look":
                host.Input.MoveMouse(ParseMotion(step.Argument)!.Value);
                return;
            case "mouse":
                host.Input.TapMouseButton(ParseButton(step.Argument)!.Value);
                log.Info($"script: mouse {step.Argument}");
                return;
            case "click":
                host.Input.SetMousePosition(ParsePoint(step.Argument)!.Value);
                host.Input.TapMouseButton(MouseButton.Left);
                log.Info($"script: click {step.Argument}");
                return;
            case "close-advert":
                if (!host.CloseAdvert()) throw new InvalidOperationException("no advert that can be closed is showing");
                log.Info("script: advert closed");
                return;
        }
        var scene = runtime.Scene ?? throw new InvalidOperationException("no scene is running");
        if (step.Command == "slide")
        {
            int space = step.Argument.LastIndexOf(' ');
            if (space < 0 || !float.TryParse(step.Argument[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
                throw new FormatException($"'slide' needs a name and a value, not '{step.Argument}'");
            var slider = Find(scene, step.Argument[..space]).GetComponent<UiSlider>()
                ?? throw new InvalidOperationException($"'{step.Argument[..space]}' has no slider");
            slider.Value = value;
            log.Info($"script: slider {step.Argument[..space]} = {slider.Value:0.###}");
            return;
        }
        var target = Find(scene, step.Argument);
        if (step.Command == "where")
        {
            var rect = target.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{step.Argument}' has no screen rectangle");
            var r = rect.ScreenRect;
            log.Info(FormattableString.Invariant($"script: {step.Argument} at {r}, centre {r.Center.X:0} {r.Center.Y:0}"));
            return;
        }
        var button = target.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{step.Argument}' has no button");
        if (!button.Interactable) throw new InvalidOperationException($"button '{step.Argument}' is not interactable");
        log.Info($"script: press {step.Argument}");
        button.Click();
    }

    /// <summary>The first active object whose own and parents' names end with the path's names.</summary>
    public static SceneObject Find(Scene scene, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy || o.Name != names[^1]) continue;
            var t = o.Transform.Parent;
            int k = names.Length - 2;
            while (k >= 0 && t != null) { if (t.Object.Name == names[k]) k--; t = t.Parent; }
            if (k < 0) return o;
        }
        throw new InvalidOperationException($"no active object '{path}'");
    }
}

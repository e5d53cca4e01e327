using System.Globalization;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Desktop.Scripting;

/// <summary>
/// A walk through the game for checking screens by hand: each line is "SECONDS COMMAND ARGUMENT",
/// run once the window has been open that many real seconds. Commands:
/// <c>shot FILE</c> saves the frame as a PNG, <c>press NAME</c> clicks the active button of that name,
/// <c>slide NAME VALUE</c> moves a slider, <c>where NAME</c> logs the object's screen rectangle (for a
/// real mouse click from outside), <c>log TEXT</c> writes to the log. A NAME may be a path
/// ("Settings/Close"): the last names of the object and its parents, in order.
/// </summary>
public sealed class RunScript
{
    public readonly record struct Step(double At, string Command, string Argument, int Line);

    private readonly List<Step> _steps;
    private int _next;

    private RunScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;
    public bool Done => _next >= _steps.Count;

    private static readonly string[] Commands = { "shot", "press", "slide", "where", "log" };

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
            if (argument.Length == 0 && command != "log")
                throw new FormatException($"script line {i + 1}: '{command}' needs an argument");
            steps.Add(new Step(at, command, argument, i + 1));
        }
        // Stable: lines with the same time keep their order.
        var ordered = steps.Select((s, k) => (s, k)).OrderBy(p => p.s.At).ThenBy(p => p.k).Select(p => p.s).ToList();
        return new RunScript(ordered);
    }

    /// <summary>Runs the steps that are due; <paramref name="shot"/> saves the last presented frame.</summary>
    public void Run(double seconds, Runtime runtime, Func<string, bool> shot)
    {
        while (_next < _steps.Count && _steps[_next].At <= seconds)
        {
            var step = _steps[_next++];
            try { Execute(step, runtime, shot); }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                runtime.Log.Error($"script line {step.Line}: {e.Message}");
            }
        }
    }

    private static void Execute(Step step, Runtime runtime, Func<string, bool> shot)
    {
        var log = runtime.Log;
        switch (step.Command)
        {
            case "log": log.Info($"script: {step.Argument}"); return;
            case "shot":
                if (shot(step.Argument)) log.Info($"script: screenshot {step.Argument}");
                else log.Error($"script: could not save {step.Argument}");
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

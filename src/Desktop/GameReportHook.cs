using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop;

/// <summary>
/// Copies the level controller's figures into the run report's values at the end of every frame.
/// A figure is stored only when it changed: storing boxes it, and this runs every frame.
/// </summary>
public sealed class GameReportHook : IFrameHook
{
    private Scene? _scene;
    private FPSPlayer? _player;

    public void FrameEnding(Runtime runtime)
    {
        if (runtime.Scene != _scene)
        {
            _scene = runtime.Scene;
            _player = _scene?.FindComponent<FPSPlayer>();
        }
        if (_player != null && !_player.IsDestroyed && runtime.TryService<RunValues>() is { } values)
            Put(values.Values, "playerHitPoints", _player.hitPoints);
        var gsh = GameHandler.gsh;
        if (gsh == null || gsh.IsDestroyed || runtime.TryService<RunValues>() is not { } run) return;
        var v = run.Values;
        // Counted as the player sees it and as --level takes it, 1 to 18.
        Put(v, "level", gsh.currentLevel + 1);
        Put(v, "killCount", gsh.killCount);
        if ((uint)gsh.currentLevel < (uint)gsh.totalCriminals.Length) Put(v, "totalCriminals", gsh.totalCriminals[gsh.currentLevel]);
        else v["totalCriminals"] = null;
        Put(v, "isLevelComplete", gsh.isLevelComplete);
        Put(v, "isLevelFailed", gsh.isLevelFailed);
    }

    private static void Put<T>(Dictionary<string, object?> values, string key, T value) where T : struct, IEquatable<T>
    {
        if (values.TryGetValue(key, out var old) && old is T t && t.Equals(value)) return;
        values[key] = value;
    }
}

using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop;

/// <summary>Copies the level controller's figures into the run report's values at the end of every frame.</summary>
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
            values.Values["playerHitPoints"] = _player.hitPoints;
        var gsh = GameHandler.gsh;
        if (gsh == null || gsh.IsDestroyed || runtime.TryService<RunValues>() is not { } run) return;
        var v = run.Values;
        v["level"] = gsh.currentLevel;
        v["killCount"] = gsh.killCount;
        v["totalCriminals"] = (uint)gsh.currentLevel < (uint)gsh.totalCriminals.Length ? gsh.totalCriminals[gsh.currentLevel] : null;
        v["isLevelComplete"] = gsh.isLevelComplete;
        v["isLevelFailed"] = gsh.isLevelFailed;
    }
}

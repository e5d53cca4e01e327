using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop;

/// <summary>
/// Follows the level controller's figures at the end of every frame, for the run report. They are
/// kept here as they are and written into the report's values only when it is made: boxing them as
/// they change would allocate on every hit the player takes.
/// </summary>
public sealed class GameReportHook : IFrameHook
{
    private Scene? _scene;
    private FPSPlayer? _player;
    private RunValues? _registered;

    private bool _hasHitPoints, _hasLevel;
    private float _hitPoints;
    private int _level, _killCount;
    private int? _totalCriminals;
    private bool _complete, _failed;

    public void FrameEnding(Runtime runtime)
    {
        if (runtime.Scene != _scene)
        {
            _scene = runtime.Scene;
            _player = _scene?.FindComponent<FPSPlayer>();
        }
        if (runtime.TryService<RunValues>() is not { } run) return;
        if (!ReferenceEquals(run, _registered)) { _registered = run; run.AddSource(Write); }
        if (_player != null && !_player.IsDestroyed) { _hitPoints = _player.hitPoints; _hasHitPoints = true; }
        var gsh = GameHandler.gsh;
        if (gsh == null || gsh.IsDestroyed) return;
        // Counted as the player sees it and as --level takes it, 1 to 18.
        _level = gsh.currentLevel + 1;
        _killCount = gsh.killCount;
        _totalCriminals = (uint)gsh.currentLevel < (uint)gsh.totalCriminals.Length ? gsh.totalCriminals[gsh.currentLevel] : null;
        _complete = gsh.isLevelComplete;
        _failed = gsh.isLevelFailed;
        _hasLevel = true;
    }

    private void Write(Dictionary<string, object?> v)
    {
        if (_hasHitPoints) v["playerHitPoints"] = _hitPoints;
        if (!_hasLevel) return;
        v["level"] = _level;
        v["killCount"] = _killCount;
        v["totalCriminals"] = _totalCriminals;
        v["isLevelComplete"] = _complete;
        v["isLevelFailed"] = _failed;
    }
}

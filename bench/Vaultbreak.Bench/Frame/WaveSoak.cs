using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The rooftop, where special ops come in waves, made into a fight that never runs dry: its spawners
/// send NPCs without end, quicker and more at a time, all of them after the player, and its kill total
/// is out of reach so the level never ends. Vantor's crew keeps coming beside the player as it does in
/// the level. The player has unlimited health (the session's modifier) and the watcher keeps the held
/// gun's reserve topped up, so the bot keeps shooting for as long as the soak lasts.
/// </summary>
public sealed class WaveSoak
{
    public const int Level = 14;
    public const float DefaultDelay = 4f;
    public const int DefaultAlive = 4;

    /// <summary>The rooftop's layout with its spawners made endless: one NPC per <paramref name="delay"/> seconds while fewer than <paramref name="maxAlive"/> of each spawner's live.</summary>
    public static LevelData Layout(float delay = DefaultDelay, int maxAlive = DefaultAlive)
    {
        var level = LevelLibrary.Load(Level);
        for (int i = 0; i < level.Spawners.Count; i++)
            level.Spawners[i] = level.Spawners[i] with { Total = null, Delay = delay, Max = maxAlive, Hunt = true };
        for (int i = 0; i < level.Waves.Count; i++) level.Waves[i] = level.Waves[i] with { Total = 500 };
        // Past anything ten minutes of fighting reaches; the file's own limit is only checked when one is read.
        level.Kills = 100_000;
        return level;
    }

    private readonly Runtime _rt;
    private readonly List<NPCSpawner> _hostile = new();
    private readonly List<friendsNPCSpawner> _allies = new();
    private readonly List<WeaponBehavior> _guns = new();
    private double _nextLook;
    private long _samples, _hostileSum;

    public int FewestHostiles { get; private set; } = int.MaxValue;
    public int MostHostiles { get; private set; }
    public int FewestAllies { get; private set; } = int.MaxValue;
    public double MeanHostiles => _samples == 0 ? 0 : _hostileSum / (double)_samples;
    public int SecondsWithoutHostiles { get; private set; }
    public int Spawned { get; private set; }
    public int Kills { get; private set; }
    public int ShotsLanded { get; private set; }
    private int _spawnedAtStart, _killsAtStart, _landedAtStart;

    /// <summary>Gathers what it watches once, so looking during the soak allocates nothing.</summary>
    public WaveSoak(Runtime rt)
    {
        _rt = rt;
        var scene = rt.Scene!;
        scene.FindComponents(_hostile);
        scene.FindComponents(_allies);
        var switchers = new List<Vaultbreak.Kit.Weapons.WeaponSwitcher>();
        scene.FindComponents(switchers);
        foreach (var sw in switchers)
            foreach (var o in sw.weaponOrder)
                if (o?.GetComponent<WeaponBehavior>() is { } gun) _guns.Add(gun);
        if (_hostile.Count == 0) throw new InvalidOperationException("the soak layout has no spawner of hostile NPCs");
        _nextLook = rt.Clock.GameTimeExact;
        _spawnedAtStart = SpawnedSoFar();
        _killsAtStart = GameHandler.gsh?.killCount ?? 0;
        _landedAtStart = LandedSoFar();
    }

    /// <summary>Once a second of game time: counts who is fighting and tops up the guns' reserves.</summary>
    public void Look()
    {
        double now = _rt.Clock.GameTimeExact;
        if (now < _nextLook) return;
        _nextLook = now + 1.0;
        int hostiles = 0, allies = 0;
        foreach (var s in _hostile) hostiles += s.Npcs.Count;
        foreach (var s in _allies) allies += s.Npcs.Count;
        FewestHostiles = Math.Min(FewestHostiles, hostiles);
        MostHostiles = Math.Max(MostHostiles, hostiles);
        FewestAllies = Math.Min(FewestAllies, allies);
        if (hostiles == 0) SecondsWithoutHostiles++;
        _hostileSum += hostiles;
        _samples++;
        foreach (var g in _guns) g.ammo = Math.Max(g.ammo, 150);
        Spawned = SpawnedSoFar() - _spawnedAtStart;
        Kills = (GameHandler.gsh?.killCount ?? 0) - _killsAtStart;
        ShotsLanded = LandedSoFar() - _landedAtStart;
    }

    private int SpawnedSoFar()
    {
        int n = 0;
        foreach (var s in _hostile) n += s.spawnedNpcAmt;
        return n;
    }

    private int LandedSoFar()
    {
        int n = 0;
        foreach (var g in _guns) n += g.shotsLanded;
        return n;
    }
}

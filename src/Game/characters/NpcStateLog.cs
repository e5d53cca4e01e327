using System.Globalization;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.characters;

/// <summary>What an NPC is doing, as its routines stand.</summary>
public enum NpcState
{
    /// <summary>Created and waiting for its start-up routine.</summary>
    Created,
    /// <summary>The start-up second after it was switched on.</summary>
    Spawning,
    /// <summary>Not on the navigation mesh: it stays idle for good.</summary>
    OffMesh,
    StandingWatch,
    Patrolling,
    /// <summary>A guard's first sighting on watch: it attacks if the sighting still holds a tick later.</summary>
    Armed,
    /// <summary>In the attack loop, engaging its target.</summary>
    Attacking,
    /// <summary>In the attack loop, running to where it last perceived its target.</summary>
    Searching,
    /// <summary>In the attack loop, the search given up: standing with the target kept until it shows again.</summary>
    Holding,
    /// <summary>Told by a friend where the player was seen.</summary>
    Alerted,
    /// <summary>Running to a spot that breaks the line to the player.</summary>
    TakingCover,
    /// <summary>Behind cover, out of the player's sight.</summary>
    InCover,
    /// <summary>Leaning out of cover to fire.</summary>
    Peeking,
    /// <summary>Reloading, out of the player's sight.</summary>
    Reloading,
    /// <summary>Working round to the player by another way while the others hold.</summary>
    Flanking,
    /// <summary>Going to where the player was last seen or heard.</summary>
    Investigating,
    /// <summary>Looking round the spot where the player was last seen.</summary>
    SearchingNearby,
    /// <summary>Out of the attack loop with nothing to do until an idle routine takes over.</summary>
    Idle,
    /// <summary>The player has died: it never fires again.</summary>
    StoodDown,
    Dead,
}

/// <summary>One change of an NPC's state and what caused it.</summary>
public readonly record struct NpcStateChange(float Time, NpcState From, NpcState To, string Cause);

/// <summary>
/// The NPC state-change log, so that a stuck guard can be read: each change of every NPC's state with
/// its cause, written to the game's log and kept per NPC. Off unless switched on for a run; each NPC
/// records at most <see cref="CapPerNpc"/> changes, after which one line says so and it falls silent.
/// </summary>
public sealed class NpcStateLog
{
    public const int DefaultCapPerNpc = 100;

    private sealed class Npc(int number)
    {
        public readonly int Number = number;
        public readonly List<NpcStateChange> Changes = new();
    }

    private readonly EngineLog _log;
    private readonly Dictionary<NpcBrain, Npc> _npcs = new(ReferenceEqualityComparer.Instance);

    private NpcStateLog(EngineLog log, int capPerNpc)
    {
        _log = log;
        CapPerNpc = capPerNpc;
    }

    public int CapPerNpc { get; }

    /// <summary>Switches the log on for every NPC of <paramref name="runtime"/> from now on.</summary>
    public static NpcStateLog SwitchOn(Runtime runtime, int capPerNpc = DefaultCapPerNpc)
    {
        if (capPerNpc < 1) throw new ArgumentOutOfRangeException(nameof(capPerNpc), capPerNpc, "The cap must allow at least one change.");
        var log = new NpcStateLog(runtime.Log, capPerNpc);
        runtime.SetService(log);
        return log;
    }

    /// <summary>The changes recorded for <paramref name="npc"/>, oldest first.</summary>
    public IReadOnlyList<NpcStateChange> For(NpcBrain npc) =>
        _npcs.TryGetValue(npc, out var n) ? n.Changes : Array.Empty<NpcStateChange>();

    internal void Record(NpcBrain npc, NpcStateChange change)
    {
        if (!_npcs.TryGetValue(npc, out var n)) _npcs[npc] = n = new Npc(_npcs.Count + 1);
        if (n.Changes.Count >= CapPerNpc) return;
        n.Changes.Add(change);
        string who = $"npc {npc.Object.Name} #{n.Number.ToString(CultureInfo.InvariantCulture)}";
        _log.Info($"{who}: {change.From} -> {change.To} ({change.Cause}) at {change.Time.ToString("0.00", CultureInfo.InvariantCulture)} s");
        if (n.Changes.Count == CapPerNpc) _log.Info($"{who}: state log full after {CapPerNpc} changes; later ones are not logged");
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Kit;

namespace Vaultbreak.Game.characters;

/// <summary>
/// The places beside solid things where a guard can stand out of the player's sight, for the scene the
/// level builder made (a scene service). Each spot is held by at most one guard at a time. A guard asks
/// for the nearest spot that breaks the line to the threat; when the level has none near, spots on a
/// ring around the guard are tried instead.
/// </summary>
public sealed class CoverPoints
{
    /// <summary>How high a standing guard's eyes are over its feet: the line that cover has to break.</summary>
    public const float SightLineHeight = 1.4f;
    /// <summary>Nearer than this to the threat a spot is no cover at all.</summary>
    public const float MinThreatDistance = 3.5f;
    private const float RingNear = 3f, RingFar = 6f;
    private const int RingDirections = 8;

    private readonly List<Vector3> _spots = new();
    private readonly List<NpcBrain?> _holders = new();
    private readonly NavPath _probe = new();
    private readonly List<Vector3> _ring = new(2 * RingDirections);

    public CoverPoints(IEnumerable<Vector3>? spots = null)
    {
        if (spots == null) return;
        foreach (var s in spots) Add(s);
    }

    public int Count => _spots.Count;
    public Vector3 this[int index] => _spots[index];

    /// <summary>Adds a spot at floor level.</summary>
    public void Add(Vector3 feet)
    {
        _spots.Add(feet);
        _holders.Add(null);
    }

    /// <summary>True when world geometry stands between the two points.</summary>
    public static bool LineBroken(Scene scene, Vector3 from, Vector3 to) =>
        scene.Physics.Linecast(from, to, GameLayers.WorldOnly);

    /// <summary>Whether a guard standing at <paramref name="feet"/> is out of sight of an eye at <paramref name="threatEye"/>.</summary>
    public static bool Hides(Scene scene, Vector3 feet, Vector3 threatEye) =>
        Vector3.Distance(feet, threatEye) >= MinThreatDistance && LineBroken(scene, threatEye, feet + Vector3.UnitY * SightLineHeight);

    /// <summary>
    /// The best spot for <paramref name="guard"/> at <paramref name="feet"/> to hide from <paramref name="threatEye"/>:
    /// out of its sight, free or already his, a walk of at most 1.5 × <paramref name="radius"/>, the shortest walk
    /// winning. The spot is held for the guard until he lets it go. False when none will do.
    /// </summary>
    public bool TryTake(Scene scene, NpcBrain guard, Vector3 feet, Vector3 threatEye, float radius, out Vector3 spot)
    {
        Release(guard);
        var nav = scene.Service<Navigation>();
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _spots.Count; i++)
        {
            var s = _spots[i];
            if (Vector3.DistanceSquared(s, feet) > radius * radius) continue;
            // A spot stays held while its guard lives; the dead hold nothing.
            if (_holders[i] is { } other && other != guard && other.IsAlive && !other.IsDestroyed && other.State != NpcState.Dead) continue;
            float cost = WalkCost(nav, feet, s, radius, bestCost);
            if (cost >= bestCost || !Hides(scene, s, threatEye)) continue;
            best = i;
            bestCost = cost;
        }
        if (best >= 0)
        {
            _holders[best] = guard;
            spot = _spots[best];
            return true;
        }
        return TryRing(scene, nav, feet, threatEye, radius, out spot);
    }

    /// <summary>Lets go of the spot <paramref name="guard"/> holds, if any.</summary>
    public void Release(NpcBrain guard)
    {
        for (int i = 0; i < _holders.Count; i++)
            if (_holders[i] == guard) _holders[i] = null;
    }

    // Nothing the level marks is near: try spots around the guard himself.
    private bool TryRing(Scene scene, Navigation nav, Vector3 feet, Vector3 threatEye, float radius, out Vector3 spot)
    {
        _ring.Clear();
        for (int i = 0; i < RingDirections; i++)
        {
            float a = i * (2f * MathF.PI / RingDirections);
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            _ring.Add(feet + dir * RingNear);
            _ring.Add(feet + dir * RingFar);
        }
        float bestCost = float.MaxValue;
        spot = feet;
        foreach (var p in _ring)
        {
            if (!nav.SamplePosition(p, 1f, out var onMesh)) continue;
            float cost = WalkCost(nav, feet, onMesh, radius, bestCost);
            if (cost >= bestCost || !Hides(scene, onMesh, threatEye)) continue;
            bestCost = cost;
            spot = onMesh;
        }
        return bestCost < float.MaxValue;
    }

    private float WalkCost(Navigation nav, Vector3 from, Vector3 to, float radius, float beat)
    {
        // The straight distance is a floor under the walk: no need to plan what cannot win.
        if (Vector3.Distance(from, to) >= beat) return float.MaxValue;
        if (!nav.FindPath(from, to, _probe) || _probe.Status != NavPathStatus.Complete) return float.MaxValue;
        float length = _probe.Length;
        return length <= 1.5f * radius ? length : float.MaxValue;
    }

    /// <summary>
    /// A spot a step or two to the side of <paramref name="cover"/> from which a guard sees <paramref name="threatEye"/>
    /// again: where he leans out to fire. False when neither side opens a line.
    /// </summary>
    public static bool TryPeekSpot(Scene scene, Vector3 cover, Vector3 threatEye, out Vector3 peek)
    {
        var nav = scene.Service<Navigation>();
        var to = threatEye - cover;
        to.Y = 0f;
        peek = cover;
        if (to.LengthSquared() < 1e-4f) return false;
        to = Vector3.Normalize(to);
        var side = new Vector3(to.Z, 0f, -to.X);
        for (int step = 1; step <= 3; step++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var p = cover + side * (sign * 0.6f * step);
                if (!nav.SamplePosition(p, 0.5f, out var onMesh)) continue;
                if (nav.Raycast(cover, onMesh, out _)) continue;
                if (LineBroken(scene, onMesh + Vector3.UnitY * SightLineHeight, threatEye)) continue;
                peek = onMesh;
                return true;
            }
        }
        return false;
    }
}

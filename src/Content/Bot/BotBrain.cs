using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Content.Bot;

/// <summary>What the autoplay bot knows this frame; refilled by its driver, never reallocated.</summary>
public sealed class BotSenses
{
    public Vector3 Feet;
    public Vector3 Eye;
    public float Yaw, Pitch;
    public float HitPoints = 100f, MaxHitPoints = 100f;
    public int AmmoInClip = 1;
    /// <summary>Rounds in the clip and in reserve together.</summary>
    public int AmmoLeft = int.MaxValue;
    public bool Reloading;
    public bool DialogOpen;
    /// <summary>Chest points of the hostile NPCs still standing and awake.</summary>
    public readonly List<Vector3> Guards = new();
    public readonly List<Vector3> HealthPacks = new();
    public readonly List<Vector3> AmmoBoxes = new();
    /// <summary>Centres of the wake volumes not yet walked into.</summary>
    public readonly List<Vector3> WakeVolumes = new();
}

/// <summary>What the bot does this frame, as a player's hands would: sticks, turns and buttons.</summary>
public struct BotCommand
{
    public float Forward, Strafe;
    public float TurnYaw, TurnPitch;
    public bool Fire, Reload, Confirm, Sprint;
}

public enum BotGoal { Idle, Hunt, Heal, Restock, Wake, Confirm }

/// <summary>
/// The bot's decisions: walk the navigation mesh to the nearest guard, aim at him, fire when he is
/// in sight and lined up, reload when empty, fetch a health pack when hurt and an ammunition box when
/// running short, walk into a wake volume
/// when nobody is left awake, and confirm a dialog when one is open.
/// </summary>
public sealed class BotBrain
{
    public const float AimTolerance = 2.5f;
    public const float EngageDistance = 7f;
    public const float FireDistance = 45f;
    public const float HealBelow = 0.45f;
    /// <summary>Rounds left (clip and reserve) under which the bot fetches a box before hunting on.</summary>
    public const int RestockBelow = 24;
    /// <summary>Between fights a bot below this share of its hit points tops up from a pack within <see cref="TopUpDistance"/>.</summary>
    public const float TopUpBelow = 0.75f, TopUpDistance = 15f;
    /// <summary>A hurt bot in a fight backs onto a health pack this near, firing as it goes.</summary>
    public const float GrabPackInFight = 10f;
    public const float TurnSpeed = 360f;
    public const float ReplanSeconds = 0.4f;
    public const float CornerReached = 0.35f;

    private readonly Navigation _nav;
    private readonly Func<Vector3, Vector3, bool> _clearLine;
    private readonly NavPath _path = new();
    private readonly NavPath _probe = new();
    private Vector3? _hunt;
    // Stuck against something the mesh does not know (a friend in a doorway): sidestep for a moment.
    public const float StuckSeconds = 1.2f, SidestepSeconds = 0.7f, StuckDistance = 0.4f;
    private Vector3 _checkFeet;
    private float _sinceCheck = -1f, _sidestepLeft;
    private int _sidestepSide = 1;
    private float _sinceChoose = float.MaxValue;
    private Vector3 _pathGoal = new(float.NaN);
    private float _sinceReplan = float.MaxValue;
    private int _corner;

    /// <param name="clearLine">True when nothing solid stands between the two points.</param>
    public BotBrain(Navigation nav, Func<Vector3, Vector3, bool> clearLine)
    {
        _nav = nav;
        _clearLine = clearLine;
    }

    public BotGoal Goal { get; private set; }
    /// <summary>The guard being shot at and how far off the view still is, in degrees (for the log).</summary>
    public Vector3? Target { get; private set; }
    public float AimError { get; private set; }
    public NavPath Path => _path;

    public BotCommand Think(BotSenses s, float dt)
    {
        var cmd = new BotCommand();
        _sinceReplan += dt;
        _sinceChoose += dt;
        if (s.DialogOpen) { Goal = BotGoal.Confirm; cmd.Confirm = true; return cmd; }
        if (s.AmmoInClip <= 0 && !s.Reloading) cmd.Reload = true;

        int target = NearestVisible(s, out bool visible);
        // Out of rounds altogether: standing in the open aiming an empty gun helps nobody.
        bool dry = s.AmmoLeft <= 0 && s.AmmoBoxes.Count > 0;
        if (visible && !dry)
        {
            var aim = s.Guards[target];
            Aim(s, aim, dt, ref cmd, out float off);
            Target = aim;
            AimError = off;
            float d = Vector3.Distance(s.Eye, aim);
            cmd.Fire = off < AimTolerance && d < FireDistance && s.AmmoInClip > 0 && !s.Reloading;
            Goal = BotGoal.Hunt;
            // Hurt with a pack close by: fetch it under fire, as a player would; else close in to
            // engaging distance and stand and shoot.
            if (s.HitPoints < s.MaxHitPoints * HealBelow && Nearest(s.Feet, s.HealthPacks) is { } near
                && FlatDistance(s.Feet, near) < GrabPackInFight)
            {
                Walk(s, near, dt, ref cmd, faceMotion: false);
                Goal = BotGoal.Heal;
            }
            else if (d > EngageDistance) Walk(s, s.Guards[target], dt, ref cmd, faceMotion: false);
            return cmd;
        }

        Target = null;
        Vector3? goal = null;
        if (s.HitPoints < s.MaxHitPoints * HealBelow && Nearest(s.Feet, s.HealthPacks) is { } pack) { goal = pack; Goal = BotGoal.Heal; }
        else if (s.AmmoLeft < RestockBelow && Nearest(s.Feet, s.AmmoBoxes) is { } box) { goal = box; Goal = BotGoal.Restock; }
        else if (s.HitPoints < s.MaxHitPoints * TopUpBelow && Nearest(s.Feet, s.HealthPacks) is { } close
                 && FlatDistance(s.Feet, close) < TopUpDistance) { goal = close; Goal = BotGoal.Heal; }
        else if (target >= 0) { goal = s.Guards[ChooseHunt(s)]; Goal = BotGoal.Hunt; }
        else if (Nearest(s.Feet, s.WakeVolumes) is { } wake) { goal = wake; Goal = BotGoal.Wake; }
        else if (Nearest(s.Feet, s.HealthPacks) is { } any && s.HitPoints < s.MaxHitPoints) { goal = any; Goal = BotGoal.Heal; }
        else Goal = BotGoal.Idle;
        if (goal is { } g) Walk(s, g, dt, ref cmd, faceMotion: true);
        return cmd;
    }

    /// <summary>The nearest guard (by straight distance); a guard in clear sight wins over a nearer one behind a wall.</summary>
    private int NearestVisible(BotSenses s, out bool visible)
    {
        int best = -1, bestSeen = -1;
        float bestD = float.MaxValue, bestSeenD = float.MaxValue;
        for (int i = 0; i < s.Guards.Count; i++)
        {
            float d = Vector3.DistanceSquared(s.Eye, s.Guards[i]);
            if (d < bestD) { bestD = d; best = i; }
            if (d < bestSeenD && d < FireDistance * FireDistance && _clearLine(s.Eye, s.Guards[i])) { bestSeenD = d; bestSeen = i; }
        }
        visible = bestSeen >= 0;
        return visible ? bestSeen : best;
    }

    /// <summary>
    /// The guard to walk to: the shortest walk away, chosen again once a second and otherwise kept,
    /// so that two guards on different floors do not pull the bot up and down the stairs in turn.
    /// </summary>
    private int ChooseHunt(BotSenses s)
    {
        int kept = -1;
        if (_hunt is { } h)
        {
            float bestD = 9f;
            for (int i = 0; i < s.Guards.Count; i++)
            {
                float d = Vector3.DistanceSquared(h, s.Guards[i]);
                if (d < bestD) { bestD = d; kept = i; }
            }
        }
        if (kept < 0 || _sinceChoose >= 1f)
        {
            _sinceChoose = 0f;
            float keptCost = kept >= 0 ? WalkCost(s.Feet, s.Guards[kept]) : float.MaxValue;
            for (int i = 0; i < s.Guards.Count; i++)
            {
                float c = WalkCost(s.Feet, s.Guards[i]);
                // A new target has to be clearly nearer than the one being walked to.
                if (c < keptCost * 0.8f) { keptCost = c; kept = i; }
            }
        }
        _hunt = s.Guards[kept];
        return kept;
    }

    private float WalkCost(Vector3 from, Vector3 to)
    {
        if (!_nav.FindPath(from, to, _probe)) return float.MaxValue;
        float cost = _probe.Length;
        // A guard the mesh does not quite reach (standing on a desk, say) still counts, at a price.
        if (_probe.Status != NavPathStatus.Complete) cost += 3f * Vector3.Distance(_probe.End, to);
        return cost;
    }

    private static Vector3? Nearest(Vector3 from, List<Vector3> points)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var p in points)
        {
            float d = Vector3.DistanceSquared(from, p);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    private static void Aim(BotSenses s, Vector3 at, float dt, ref BotCommand cmd, out float offDegrees)
    {
        var to = at - s.Eye;
        float yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        // Positive pitch looks down.
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathX.Rad2Deg;
        float dy = MathX.DeltaAngle(s.Yaw, yaw), dp = pitch - s.Pitch;
        float step = TurnSpeed * dt;
        cmd.TurnYaw = Math.Clamp(dy, -step, step);
        cmd.TurnPitch = Math.Clamp(dp, -step, step);
        offDegrees = MathF.Max(MathF.Abs(dy - cmd.TurnYaw), MathF.Abs(dp - cmd.TurnPitch));
    }

    private void Walk(BotSenses s, Vector3 goal, float dt, ref BotCommand cmd, bool faceMotion)
    {
        if (_sinceReplan >= ReplanSeconds || Vector3.DistanceSquared(goal, _pathGoal) > 1f)
        {
            _sinceReplan = 0f;
            _pathGoal = goal;
            _corner = 0;
            if (!_nav.FindPath(s.Feet, goal, _path)) return;
        }
        while (_corner < _path.CornerCount && FlatDistance(s.Feet, _path[_corner]) < CornerReached) _corner++;
        if (_corner >= _path.CornerCount) return;
        var to = _path[_corner] - s.Feet;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        float heading = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        if (faceMotion)
        {
            float dy = MathX.DeltaAngle(s.Yaw, heading);
            float step = TurnSpeed * dt;
            cmd.TurnYaw = Math.Clamp(dy, -step, step);
            cmd.TurnPitch = Math.Clamp(-s.Pitch, -step, step);
        }
        // The stick is relative to where the bot looks.
        float rel = (heading - s.Yaw) * MathX.Deg2Rad;
        cmd.Forward = MathF.Cos(rel);
        cmd.Strafe = MathF.Sin(rel);
        Unstick(s, dt, ref cmd, rel);
    }

    private void Unstick(BotSenses s, float dt, ref BotCommand cmd, float rel)
    {
        if (_sidestepLeft > 0f)
        {
            _sidestepLeft -= dt;
            // Step square to the way ahead.
            cmd.Forward = -MathF.Sin(rel) * _sidestepSide;
            cmd.Strafe = MathF.Cos(rel) * _sidestepSide;
            return;
        }
        if (_sinceCheck < 0f) { _checkFeet = s.Feet; _sinceCheck = 0f; }
        _sinceCheck += dt;
        if (_sinceCheck < StuckSeconds) return;
        if (FlatDistance(s.Feet, _checkFeet) < StuckDistance)
        {
            _sidestepLeft = SidestepSeconds;
            _sidestepSide = -_sidestepSide;
        }
        _sinceCheck = 0f;
        _checkFeet = s.Feet;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

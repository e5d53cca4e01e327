using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.characters;

// The fight of a guard who fights as a person does: it shoots only what it sees, runs for cover when shot
// at, leans out to fire, reloads out of sight, goes to where it last saw the player and looks around, and
// one of a group works round by another way while the rest hold. One pass per physics step of the attack
// loop; the states it moves through are the ones the state log shows.
public abstract partial class NpcBrain
{
    private const float UnderFireFor = 2.5f;
    private const float LostAfter = 1.2f;
    private const float Arrived = 0.9f;
    private const float GroupRadius = 20f;
    private const float FlankRing = 5f;
    private const float FlankApart = 3f;
    private const float TurnRate = 360f;
    private const float FireCone = 8f;
    private const int SearchSpots = 3;
    private const float RethinkEvery = 0.5f;
    /// <summary>A move that has not arrived by then is given up (blocked by a friend, or no way there).</summary>
    private const float GiveUpMoveAfter = 5f;
    private const float HoldAtMost = 8f;
    private const float HunterToldEvery = 2f;
    private const float NoFlankWait = 3f;

    /// <summary>Game time the NPC was last wounded.</summary>
    internal float woundedAt = float.NegativeInfinity;

    private Vector3 _lastKnown;
    private float _knownAt = float.NegativeInfinity;
    private float _aimingSince = -1f;
    private bool _calledOut;
    private Vector3 _goal, _cover;
    private bool _hasCover;
    private float _until, _rethinkAt, _flankAt, _reloadDone, _holdSince, _movedAt;
    private int _searchLeft, _peeksUnseen, _burstsInOpen, _burstsThisPeek;
    private bool _flanked;
    private NavPath? _route, _direct;

    // A copy of a template would share the template's paths: each NPC makes its own.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_direct), nameof(_route))]
    private void MakeFlankPaths()
    {
        _direct = new NavPath();
        _route = new NavPath();
    }

    /// <summary>The guard's gun, whose magazine the fight watches.</summary>
    protected virtual NpcGun? Gun => null;

    /// <summary>The NPCs on the guard's side that may fight beside it.</summary>
    protected virtual NpcRoster? Friends => null;

    /// <summary>Runs with the run clip (true) or stops it, as the side plays its locomotion.</summary>
    protected virtual void SetRunning(bool running) { }

    /// <summary>Tells the guards within earshot where the player was seen.</summary>
    protected virtual void CallOut(Vector3 seenAt) { }

    /// <summary>Seconds this NPC has kept its aim on a target it sees; 0 when it does not.</summary>
    internal float AimedFor => _aimingSince < 0f ? 0f : Clock.GameTime - _aimingSince;

    /// <summary>Where the NPC believes its target is, and since when it believes so.</summary>
    internal Vector3 LastKnown => _lastKnown;

    /// <summary>Learns where the target is without seeing it: a shot heard, a friend's call.</summary>
    internal void Know(Vector3 where)
    {
        _lastKnown = where;
        _knownAt = Clock.GameTime;
    }

    internal bool InFight => State is NpcState.Attacking or NpcState.TakingCover or NpcState.InCover or NpcState.Peeking
        or NpcState.Reloading or NpcState.Flanking or NpcState.Investigating or NpcState.SearchingNearby or NpcState.Holding
        or NpcState.Alerted;

    private Vector3 Feet => agent is { IsOnNavMesh: true } a ? a.SurfacePosition : myTransform!.Position;

    private Vector3 ThreatEye => Exists(target) ? AimPoint(target!) : _lastKnown;

    /// <summary>One pass of the fight; true when a shot should start now.</summary>
    private bool FightStep()
    {
        float now = Clock.GameTime;
        bool sees = CanSeeTarget() && SeenAt == now;
        float d = Vector3.Distance(myTransform!.Position, target!.Position);
        // Sent into the fight by an alarm that named no place: the alarm came from where the intruder is.
        if (float.IsNegativeInfinity(_knownAt)) Know(target.Position);
        // A hunter is sent after the player and is told, now and then, where he has got to.
        if (huntPlayer && !sees && now - _knownAt > HunterToldEvery) Know(target.Position);
        if (sees)
        {
            Know(target.Position);
            lastVisibleTargetPosition = pursueTarget && LeanTransform is { } lean ? lean.Position : AimPoint(target);
            if (_aimingSince < 0f) _aimingSince = now;
            if (!_calledOut)
            {
                _calledOut = true;
                CallOut(_lastKnown);
            }
            timeout = now + 6f;
        }
        else _aimingSince = -1f;

        if (State == NpcState.Reloading)
        {
            if (now < _reloadDone) return false;
            Gun?.Reload();
            if (_hasCover) SetState(NpcState.InCover, "reloaded");
            else Hold("reloaded", 0.5f);
            _until = now + 0.5f;
        }
        if (Gun is { OutOfRounds: true })
        {
            if (State == NpcState.TakingCover && !Stopped && ArrivedAt(_goal)) Halt();
            // Out of sight, or boxed in with no way to get there: the only time a guard reloads where he stands.
            bool stuck = State == NpcState.TakingCover && (Stopped || now - _movedAt > GiveUpMoveAfter);
            if ((!sees && Stopped) || stuck)
            {
                Halt();
                _reloadDone = now + Rules.ReloadSeconds;
                SetState(NpcState.Reloading, sees ? "magazine empty, nowhere to hide" : "magazine empty, out of sight");
                return false;
            }
            if (State != NpcState.TakingCover && !TryTakeCover("magazine empty")) BackOff();
            return false;
        }

        // Wounded, or shot at while standing in the open after a burst of its own: time to get out of sight.
        bool underFire = now - woundedAt < UnderFireFor || (sees && _burstsInOpen > 1 && PlayerShotAudiblySince(now - 1f));
        switch (State)
        {
            case NpcState.TakingCover:
                if (!ArrivedAt(_goal) && !(Stopped || now - _movedAt > GiveUpMoveAfter)) return false;
                Halt();
                SetState(NpcState.InCover, "reached cover");
                _until = now + Random.Range(0.6f, 1.4f);
                return false;

            case NpcState.Flanking:
                if (sees && d < 0.5f * Rules.FireRange || ArrivedAt(_goal) || Stopped || now - _movedAt > 3f * GiveUpMoveAfter)
                {
                    Halt();
                    SetState(NpcState.Attacking, sees ? "flanked, the player in sight" : "reached the flank");
                }
                return false;

            case NpcState.InCover:
                if (sees)
                {
                    // The player has come into view of the cover: fire from here, then find better.
                    Halt();
                    _goal = Feet;
                    _burstsThisPeek = 0;
                    _until = now + 2.5f;
                    SetState(NpcState.Peeking, "the player came into view");
                    return false;
                }
                Face(_lastKnown);
                if (TryFlank()) return false;
                if (now < _until) return false;
                if (CoverPoints.TryPeekSpot(Scene, _cover, ThreatEye, out var peek))
                {
                    _goal = peek;
                    _burstsThisPeek = 0;
                    Go(peek, running: false);
                    SetState(NpcState.Peeking, "leaning out to fire");
                    _until = now + 2.5f;
                }
                else Hold("no line from this cover, holding", 2f);
                return false;

            case NpcState.Peeking:
                if (sees)
                {
                    if (!Stopped && ArrivedAt(_goal)) Halt();
                    if (!Stopped) return false;
                    _peeksUnseen = 0;
                    if (_burstsThisPeek >= 2 && attackFinished)
                    {
                        BackToCover("fired, ducking back");
                        return false;
                    }
                    if (!Aim(d)) return false;
                    _burstsThisPeek++;
                    return true;
                }
                if (!ArrivedAt(_goal) && now < _until) return false;
                if (now < _until) return false;
                _peeksUnseen++;
                if (_peeksUnseen >= 2)
                {
                    _peeksUnseen = 0;
                    Investigate("nothing seen from cover");
                    return false;
                }
                BackToCover("ducking back");
                return false;

            case NpcState.Investigating:
            case NpcState.SearchingNearby:
            case NpcState.Holding:
            case NpcState.Alerted:
                if (sees)
                {
                    if (underFire && TryTakeCover("shot at on sight")) return false;
                    Halt();
                    SetState(NpcState.Attacking, "the player in sight");
                    return false;
                }
                if (State == NpcState.Alerted)
                {
                    if (FriendInvestigating()) Hold("a friend is looking, holding", 2f);
                    else Investigate("called to the spot");
                }
                else if (State == NpcState.Investigating && (ArrivedAt(_goal) || Stopped || now - _movedAt > 3f * GiveUpMoveAfter)) SearchNearby();
                else if (State == NpcState.SearchingNearby && (ArrivedAt(_goal) || Stopped || now - _movedAt > GiveUpMoveAfter)) NextSearchSpot();
                else if (State == NpcState.Holding)
                {
                    Face(_lastKnown);
                    if (TryFlank()) return false;
                    // News of the player, or a long wait with nothing: someone has to go and look.
                    bool news = _knownAt > _holdSince && now > _until;
                    if ((news || now > _holdSince + HoldAtMost) && !FriendInvestigating()) Investigate(news ? "going to look" : "waited long enough, going to look");
                }
                return false;

            default: // Attacking, or entering the fight
                if (State != NpcState.Attacking) SetState(NpcState.Attacking, sees ? "the player in sight" : "knows where the player is");
                if (!sees)
                {
                    if (now - SeenAt < LostAfter && now - _knownAt < LostAfter) return false;
                    if (FriendInvestigating()) Hold("a friend is looking, holding", 2f);
                    else Investigate("lost sight of the player");
                    return false;
                }
                if (underFire && TryTakeCover("under fire")) return false;
                if (d > Rules.FireRange)
                {
                    if (now >= _rethinkAt) { _rethinkAt = now + RethinkEvery; Go(target.Position, running: true); }
                    return false;
                }
                if (!Stopped) Halt();
                if (!Aim(d)) return false;
                _burstsInOpen++;
                return true;
        }
    }

    /// <summary>Turns to the aim point; true when lined up, loaded and ready to start a shot.</summary>
    private bool Aim(float d)
    {
        Face(lastVisibleTargetPosition);
        if (!attackFinished || d > Rules.FireRange || FacingAngle() > FireCone) return false;
        return true;
    }

    /// <summary>Turns a standing guard towards <paramref name="point"/> at its turning rate.</summary>
    private void Face(Vector3 point)
    {
        if (!Stopped) return;
        var look = point - myTransform!.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-8f)
        {
            float want = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg;
            float have = MathX.ToEuler(myTransform.Rotation).Y;
            float step = TurnRate * Clock.DeltaTime;
            float turn = Math.Clamp(MathX.DeltaAngle(have, want), -step, step);
            myTransform.Rotation = MathX.Euler(0f, have + turn, 0f);
        }
    }

    private bool Stopped => agent == null || agent.IsStopped || !agent.HasPath;

    private bool ArrivedAt(Vector3 p)
    {
        var f = Feet;
        return new Vector2(f.X - p.X, f.Z - p.Z).Length() < Arrived || (agent != null && agent.HasPath && agent.RemainingDistance < 0.3f);
    }

    private void Go(Vector3 where, bool running)
    {
        speedAmt = running ? runSpeed : MathF.Max(walkSpeed, 0.5f * runSpeed);
        SetRunning(true);
        MoveTowards(where);
        _movedAt = Clock.GameTime;
    }

    private void Halt()
    {
        speedAmt = 0f;
        SetRunning(false);
        SetSpeed(0f);
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.ResetPath();
        }
    }

    private CoverPoints? CoverSpots => Scene.TryService<CoverPoints>();

    private bool TryTakeCover(string why)
    {
        var spots = CoverSpots;
        if (spots == null)
        {
            spots = new CoverPoints();
            Scene.SetService(spots);
        }
        if (!spots.TryTake(Scene, this, Feet, ThreatEye, Rules.CoverSearchRadius, out var spot)) return false;
        _cover = _goal = spot;
        _hasCover = true;
        _burstsInOpen = 0;
        Go(spot, running: true);
        SetState(NpcState.TakingCover, why);
        return true;
    }

    private void BackToCover(string why)
    {
        if (!_hasCover || !CoverPoints.Hides(Scene, _cover, ThreatEye))
        {
            if (!TryTakeCover(why)) Hold("nowhere to hide, holding", 1.5f);
            return;
        }
        _goal = _cover;
        Go(_cover, running: false);
        SetState(NpcState.TakingCover, why);
    }

    // No cover near and the magazine is empty: step away from the player before reloading.
    private void BackOff()
    {
        var away = Feet - _lastKnown;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = -myTransform!.Forward;
        var spot = Feet + Vector3.Normalize(away) * 5f;
        if (!Scene.Service<Navigation>().SamplePosition(spot, 2f, out spot)) return;
        _hasCover = false;
        _goal = spot;
        Go(spot, running: true);
        SetState(NpcState.TakingCover, "backing off to reload");
    }

    private void Investigate(string why)
    {
        _goal = _lastKnown;
        if (Scene.Service<Navigation>().SamplePosition(_lastKnown, 2.5f, out var onMesh)) _goal = onMesh;
        if (_hasCover) CoverSpots?.Release(this);
        _hasCover = false;
        Go(_goal, running: true);
        SetState(NpcState.Investigating, why);
    }

    private void SearchNearby()
    {
        _searchLeft = SearchSpots;
        SetState(NpcState.SearchingNearby, "at the last seen spot, looking round");
        NextSearchSpot();
    }

    private void NextSearchSpot()
    {
        var nav = Scene.Service<Navigation>();
        while (_searchLeft > 0)
        {
            _searchLeft--;
            float a = Random.Range(0f, 2f * MathF.PI), r = Random.Range(0.4f, 1f) * Rules.SearchRadius;
            var p = _lastKnown + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            if (!nav.SamplePosition(p, 1.5f, out var onMesh)) continue;
            _goal = onMesh;
            Go(onMesh, running: false);
            return;
        }
        Hold("searched, nothing found", 3f);
    }

    private void Hold(string why, float seconds)
    {
        Halt();
        SetState(NpcState.Holding, why);
        _holdSince = Clock.GameTime;
        _until = _holdSince + seconds;
    }

    /// <summary>True when another guard of this one's side is already on the way to look.</summary>
    private bool FriendInvestigating()
    {
        var roster = Friends;
        if (roster == null) return false;
        // Only those going to look somewhere can answer yes, and which one does makes no difference.
        foreach (var f in roster.Looking)
        {
            if (f == this || !f.IsAlive || !f.Object.ActiveInHierarchy || f.factionNum != factionNum) continue;
            if (f.State is NpcState.Investigating or NpcState.SearchingNearby
                && Vector3.DistanceSquared(f.LastKnown, _lastKnown) < GroupRadius * GroupRadius) return true;
        }
        return false;
    }

    /// <summary>
    /// With two or more friends fighting the same player near it and none of them working round, this
    /// guard goes by another way: to a spot beside the player whose walk keeps clear of the direct one.
    /// </summary>
    private bool TryFlank()
    {
        float now = Clock.GameTime;
        if (_flanked || now < _flankAt) return false;
        _flankAt = now + RethinkEvery;
        var roster = Friends;
        if (roster == null || !Exists(target)) return false;
        int group = 0;
        var me = myTransform!.Position;
        // Whether a friend near is already working round, and how many fight beside it: no order decides either.
        var friends = roster.Near(me, GroupRadius, inOrder: false);
        bool oneFlanks = false;
        for (int i = 0; i < friends.Count; i++)
        {
            var f = friends[i];
            if (f == this || !f.IsAlive || !f.Object.ActiveInHierarchy || f.factionNum != factionNum || f.target != target) continue;
            if (!f.InFight || Vector3.DistanceSquared(f.myTransform!.Position, me) > GroupRadius * GroupRadius) continue;
            // One of a group works round; the rest hold.
            if (f.State == NpcState.Flanking || f._flanked) { oneFlanks = true; break; }
            group++;
        }
        roster.Return(friends);
        if (oneFlanks) return false;
        if (group < 2) return false;
        if (!TryFlankGoal(out var goal))
        {
            // No other way round from here; planning it again at once would find none either.
            _flankAt = now + NoFlankWait;
            return false;
        }
        _flanked = true;
        if (_hasCover) CoverSpots?.Release(this);
        _hasCover = false;
        _goal = goal;
        Go(goal, running: true);
        SetState(NpcState.Flanking, "working round by another way");
        return true;
    }

    private bool TryFlankGoal(out Vector3 goal)
    {
        goal = default;
        var nav = Scene.Service<Navigation>();
        if (_direct == null || _route == null) MakeFlankPaths();
        var from = Feet;
        if (!nav.SamplePosition(target!.Position, 2f, out var player)) return false;
        if (!nav.FindPath(from, player, _direct) || _direct.Status != NavPathStatus.Complete) return false;
        float direct = _direct.Length;
        var back = from - player;
        back.Y = 0f;
        if (back.LengthSquared() < 1e-4f) return false;
        float baseAngle = MathF.Atan2(back.X, back.Z);
        float bestApart = FlankApart;
        bool found = false;
        for (int k = 1; k <= 6; k++)
        {
            // Beside and behind the player, both sides, nearest to the side first.
            float a = baseAngle + (k % 2 == 0 ? -1f : 1f) * (50f + 25f * ((k - 1) / 2)) * MathX.Deg2Rad;
            var p = player + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * FlankRing;
            if (!nav.SamplePosition(p, 1.5f, out var spot)) continue;
            if (CoverPoints.LineBroken(Scene, spot + Vector3.UnitY * CoverPoints.SightLineHeight, ThreatEye)) continue;
            if (!nav.FindPath(from, spot, _route) || _route.Status != NavPathStatus.Complete) continue;
            if (_route.Length > 2.5f * direct + 8f) continue;
            float apart = FarthestApart(_route, _direct, player, FlankRing + 1.5f);
            if (apart <= bestApart) continue;
            bestApart = apart;
            goal = spot;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// How far the walk <paramref name="route"/> strays from the walk <paramref name="direct"/>, at most, leaving out
    /// its last stretch within <paramref name="near"/> of <paramref name="goal"/>, where every way to the player meets.
    /// </summary>
    internal static float FarthestApart(NavPath route, NavPath direct, Vector3 goal, float near)
    {
        float worst = 0f;
        for (int i = 1; i < route.CornerCount; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            float len = Vector3.Distance(a, b);
            int samples = Math.Max(1, (int)(len / 0.75f));
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)samples);
                if (Flat(p - goal) < near) continue;
                worst = MathF.Max(worst, DistanceToPath(p, direct));
            }
        }
        return worst;
    }

    private static float DistanceToPath(Vector3 p, NavPath path)
    {
        if (path.CornerCount == 1) return Flat(p - path[0]);
        float best = float.MaxValue;
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            ab.Y = 0f;
            var ap = p - a;
            ap.Y = 0f;
            float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Flat(ap - ab * t));
        }
        return best;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Forgets the fight when it ends: the cover spot is let go and the next fight starts fresh.</summary>
    private void LeaveFight()
    {
        CoverSpots?.Release(this);
        _hasCover = false;
        _calledOut = false;
        _aimingSince = -1f;
    }
}

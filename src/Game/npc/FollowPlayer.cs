using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Game.npc;

/// <summary>The partner's follow rule: near the player she stands within 3 m and sets off again beyond 6 m.</summary>
public sealed class FollowPlayer : Component
{
    public Transform? player_;
    public float minRunningDistance;
    public bool nearPlayer;
    public bool controller;

    private const float StopWithin = 3f;
    private const float SetOffBeyond = 6f;

    private friendsAI? _partner;

    private PartnerPersonalSpace? _space;

    protected override void OnEnabled()
    {
        _partner = GetComponent<friendsAI>();
        _space = GetComponent<PartnerPersonalSpace>();
        // A copy of a template starts with the template's steps: it makes its own.
        if (_delays.Count > 0 && !_delays[0].Serves(this)) _delays.Clear();
    }

    protected override void EveryFrame()
    {
        var partner = _partner;
        if (partner == null || player_ == null || !player_.Object.IsAlive) return;
        var goal = player_.Position;
        float d = Vector3.Distance(Transform.Position, goal);
        if (nearPlayer)
        {
            if (d < StopWithin)
            {
                controller = false;
                // Close enough: she stays here rather than walking on into him, unless she is fighting.
                if (partner.target == null && !(_space?.SteppingAside ?? false)) partner.StandStill();
            }
            else if (d > SetOffBeyond || controller)
            {
                // Once she sets off she keeps walking until she is close again.
                controller = true;
                partner.speedAmt = partner.walkSpeed;
                partner.MoveTowards(goal);
            }
            return;
        }
        partner.speedAmt = d > minRunningDistance ? partner.runSpeed : partner.walkSpeed;
        partner.MoveTowards(goal);
    }

    // The player coming near or going off is noted two seconds later. The player walks in and out of
    // her volume all the time, so the delays are steps kept for reuse rather than an iterator each time.
    private readonly List<NearSteps> _delays = new();
    private const string DelayName = "delayed_bool_set";

    public IEnumerator delayed_bool_set(bool value)
    {
        var steps = RoutineSteps.Free(_delays, this, static f => new NearSteps(f));
        steps.Value = value;
        return steps.Begin();
    }

    private sealed class NearSteps(FollowPlayer follow) : RoutineSteps
    {
        public bool Value;

        public bool Serves(FollowPlayer f) => ReferenceEquals(follow, f);

        protected override object? Step(int index)
        {
            if (index == 0) return Wait.Seconds(2f);
            follow.nearPlayer = Value;
            return Done;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.CompareTag("PlayerPos")) StartRoutine(DelayName, delayed_bool_set(true));
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Object.CompareTag("PlayerPos")) StartRoutine(DelayName, delayed_bool_set(false));
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Game.partner;

/// <summary>
/// Keeps Zorelle out of the player's face: never closer than <see cref="MinDistance"/> to the camera
/// (measured on the floor), and when she stands in the middle of the view between fights, she steps
/// aside to stand beside the player. The follow rule walks her towards the player's own spot; this
/// stops her short and out of the way, so she never fills the screen.
/// </summary>
public sealed class PartnerPersonalSpace : Component
{
    public const float MinDistance = 1.5f;
    /// <summary>Half the angle, either side of the view's centre, that she keeps out of when close.</summary>
    public const float ViewHalfAngle = 28f;
    /// <summary>Farther than this she no longer blocks much of the view.</summary>
    public const float ViewDepth = 6f;
    private const float SideStep = 3f;
    private const float StepBack = 1f;

    public friendsAI? partner;
    public NavAgent? agent;
    private Transform? _camera;
    private float _steppedAsideAt = -10f;
    private Vector3 _aside;

    /// <summary>On her way out of the view; the follow rule lets her walk instead of holding her still.</summary>
    public bool SteppingAside =>
        Clock.GameTime < _steppedAsideAt + StepAsideFor && agent != null && Vector3.Distance(agent.SurfacePosition, _aside) > 0.4f;

    private const float StepAsideFor = 3f;

    protected override void OnEnabled()
    {
        partner ??= GetComponent<friendsAI>();
        agent ??= GetComponent<NavAgent>();
    }

    protected override void LateInFrame()
    {
        if (agent == null || partner == null) return;
        if (_camera == null || !_camera.Object.ActiveInHierarchy) _camera = Scene.Service<RenderWorld>().MainCamera?.Transform;
        if (_camera == null) return;

        var eye = _camera.Position;
        var feet = agent.SurfacePosition;
        var away = new Vector2(feet.X - eye.X, feet.Z - eye.Z);
        float d = away.Length();
        if (d < MinDistance)
        {
            var dir = d > 1e-3f ? away / d : Flat(-_camera.Forward);
            agent.Warp(new Vector3(eye.X + dir.X * MinDistance, feet.Y, eye.Z + dir.Y * MinDistance));
            d = MinDistance;
            away = dir * MinDistance;
            // Placing her drops her path; on her way aside she takes it up again and slides round the player.
            if (SteppingAside) partner.MoveTowards(_aside);
        }

        // In a fight she stands where her aim needs her.
        if (partner.target != null || !partner.attackFinished) return;
        var forward = Flat(_camera.Forward);
        if (forward == Vector2.Zero) return;
        // The follow rule walks her at the player's own spot: once she is close, she stops short instead.
        var goal = agent.Destination;
        bool headingIntoPlayer = agent.HasPath && new Vector2(goal.X - eye.X, goal.Z - eye.Z).Length() < MinDistance;
        if (headingIntoPlayer && d < ViewDepth * 0.5f) agent.ResetPath();
        if (d > ViewDepth || SteppingAside || !InView(forward, away)) return;
        // Already on her way to somewhere out of the view.
        if (agent.HasPath && !headingIntoPlayer && !InView(forward, new Vector2(goal.X - eye.X, goal.Z - eye.Z))) return;

        // Beside the player on the side she already leans to, a step behind the camera.
        var right = new Vector2(forward.Y, -forward.X);
        float side = Vector2.Dot(away, right) >= 0f ? 1f : -1f;
        var flat = new Vector2(eye.X, eye.Z) + right * (side * SideStep) - forward * StepBack;
        var spot = new Vector3(flat.X, feet.Y, flat.Y);
        _steppedAsideAt = Clock.GameTime;
        _aside = spot;
        // Her post moves there too, or her watch would walk her back into the view.
        partner.startPosition = spot;
        partner.speedAmt = partner.walkSpeed;
        partner.MoveTowards(spot);
    }

    private static bool InView(Vector2 forward, Vector2 offset) =>
        MathX.Angle(new Vector3(forward.X, 0f, forward.Y), new Vector3(offset.X, 0f, offset.Y)) <= ViewHalfAngle;

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float n = f.Length();
        return n > 1e-4f ? f / n : Vector2.Zero;
    }
}

using System.Numerics;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.partner;

// Her side of perception and the fight: a real line of sight in which the player's own body counts until
// he turns on her, standing to shoot, and letting go of targets she has lost.
public sealed partial class friendsAI
{
    private const float PlayerSweepFactor = 0.5f;
    private const float LeanSweepFactor = 0.01f;

    // Room for a line of sight through a crowded room from the start: her first long look allocated.
    private readonly List<RayHit> _sightHits = new(16);

    protected override bool SeesTargetInRange(Vector3 eye)
    {
        float radius = capsule?.Radius ?? 0.4f;
        if (TargetIsPlayer) Scene.Physics.SphereCastAll(eye, PlayerSweepFactor * radius, targetDirection, targetDistance, _sightHits, searchMask);
        else if (TargetIsLean) Scene.Physics.SphereCastAll(eye, LeanSweepFactor * radius, targetDirection, targetDistance, _sightHits, searchMask);
        else Scene.Physics.RaycastAll(eye, targetDirection, targetDistance, _sightHits, searchMask);
        sightBlocked = false;
        targetCol = target!.Object.GetComponent<Collider>();

        // Until the player turns on her she will not shoot through him, even at him.
        bool playerBlocks = factionNum == 1 && !playerAttacked;
        var playerCapsule = FPSWalker?.capsule;
        var leanCol = FPSWalker?.leanCol;
        for (int i = 0; i < _sightHits.Count; i++)
        {
            var col = _sightHits[i].Collider;
            bool blocks = col != targetCol && col != capsule;
            if (!blocks && playerBlocks && col != null && (col == playerCapsule || col == leanCol)) blocks = true;
            if (blocks)
            {
                sightBlocked = true;
                return false;
            }
        }
        pursueTarget = TargetIsLean;
        return true;
    }

    // Out of range or unseen for 6 s, she lets the target go and goes back to what she was doing.
    protected override bool KeepsLostTargets => false;

    protected override bool ReadyToFire(float d) => InLineToFire(d);

    // She stands to shoot.
    protected override float SpeedWithinShootRange => 0f;

    protected override void FireGun() => NPCAttackComponent?.Fire();

    protected override float PauseAfterShot() => useMecanim ? delayShootTime + RandomShotPause() : FireClipLength;
}

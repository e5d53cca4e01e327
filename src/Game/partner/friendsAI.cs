using Vaultbreak.Engine.Animation;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Game.partner;

/// <summary>
/// Behaviour controller of the player's crime partner: the shared NPC routines with her rules. She looks
/// through walls only when nothing is in the way, drops targets she has lost and never idles in a fight.
/// </summary>
public sealed partial class friendsAI : NpcBrain
{
    public friendsNPCAttack? NPCAttackComponent;
    public friendsNPCSpawner? NPCSpawnerComponent;
    public friendsNPCRegistry? NPCRegistryComponent;
    public friendsWaypointGroup? waypointGroup;

    public friendsAI()
    {
        shootRange = 15f;
        attackRange = 30f;
        listenRange = 30f;
    }

    protected override void BeforeFirstFrame()
    {
        NPCMgrObj = Scene.Find("NPC Manager");
        NPCRegistryComponent = NPCMgrObj?.GetComponent<friendsNPCRegistry>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        PartnerLinks.Arrived(this);
    }

    protected override void OnDisabled() => PartnerLinks.Left(this);

    protected override int SearchLayerMask => GameLayers.PartnerSight;

    // Her shot clip plays once per shot; a guard's loops while it keeps firing.
    protected override WrapMode FireClipWrap => WrapMode.Once;

    protected override void LinkOwnParts()
    {
        NPCAttackComponent = GetComponent<friendsNPCAttack>();
        _follow = GetComponent<FollowPlayer>();
    }

    protected override WaypointRoute? RouteGroup => waypointGroup;

    protected override float HuntingAttackRange => 2048f;

    // The follow rule keeps asking every frame; a fallen partner stays down.
    protected override bool MayMove => !IsDead;

    protected override void SetClipForSpeed(float speed)
    {
        var anim = AnimationComponent;
        if (speed > walkSpeed)
        {
            // Close to the player she strolls even when told to hurry; the step period stays as it was.
            if (_follow != null && _follow.nearPlayer)
            {
                anim?.CrossFade("Walk");
                return;
            }
            anim?.CrossFade("Run");
            stepInterval = runStepTime;
        }
        else if (speed > 0f)
        {
            anim?.CrossFade("Walk");
            stepInterval = walkStepTime;
        }
        else
        {
            anim?.CrossFade("Idle");
            stepInterval = -1f;
        }
    }
}

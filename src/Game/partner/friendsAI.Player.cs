using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.partner;

// Her part with the player beyond what every NPC reads of him: the follow rule leads her after him,
// and between fights she stands where it left her.
public sealed partial class friendsAI
{
    private FollowPlayer? _follow;

    private bool Following => _follow != null && _follow.IsActiveAndEnabled && _follow.player_ != null;

    // While the follow rule leads her after the player, her post is wherever it left her.
    protected override bool KeepsPost => !Following;

    /// <summary>Stops her where she is, unless she is already standing.</summary>
    internal void StandStill()
    {
        if (agent == null || agent.IsStopped || !attackFinished) return;
        agent.IsStopped = true;
        speedAmt = 0f;
        SetSpeed(0f);
    }
}

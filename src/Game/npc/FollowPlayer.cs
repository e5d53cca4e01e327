using System.Collections;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>The partner's follow rule: near the player she stands within 3 m and sets off again beyond 6 m.</summary>
public sealed class FollowPlayer : Component
{
    public Transform? player_;
    public float minRunningDistance;
    public bool nearPlayer;
    public bool controller;

    public IEnumerator delayed_bool_set(bool value)
    {
        yield return Wait.Seconds(2f);
        nearPlayer = value;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.CompareTag("PlayerPos")) StartRoutine(nameof(delayed_bool_set), delayed_bool_set(true));
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Object.CompareTag("PlayerPos")) StartRoutine(nameof(delayed_bool_set), delayed_bool_set(false));
    }
}

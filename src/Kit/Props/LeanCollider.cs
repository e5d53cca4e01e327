using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Props;

/// <summary>The player's head while leaning round a corner: hits on it hurt the player unchanged.</summary>
public sealed class LeanCollider : Component, IDamageReceiver
{
    public IDamageReceiver? player;

    protected override void BeforeFirstFrame() => player ??= FindPlayer();

    private IDamageReceiver? FindPlayer()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<IDamageReceiver>() is { } r) return r;
        return null;
    }

    public void ApplyDamage(float damage) => (player ??= FindPlayer())?.ApplyDamage(damage);
}

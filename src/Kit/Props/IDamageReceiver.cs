namespace Vaultbreak.Kit.Props;

/// <summary>Anything that takes hit points from shots and explosions.</summary>
public interface IDamageReceiver
{
    void ApplyDamage(float damage);
}

using Vaultbreak.Game.characters;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The partner's hit points. Badly wounded she turns on whoever hurt her; her death counts no kill and
/// fails nothing: her body sinks and her object is switched off.
/// </summary>
public sealed class friendsCharacterDamage : NpcHealth
{
    public friendsAI? AIComponent;
    public friendsRemoveBody? RemoveBodyComponent;

    protected override NpcBrain? Brain => AIComponent;

    protected override void LinkBrain() => AIComponent = GetComponent<friendsAI>();

    protected override void LeaveRosters()
    {
        var ai = AIComponent!;
        if (ai.spawned && ai.NPCSpawnerComponent is { IsAlive: true } spawner) spawner.UnregisterSpawnedNPC(ai);
    }

    // Shots already on their way when she falls are not fired by a dead body.
    protected override void OnStopped()
    {
        if (GetComponent<friendsNPCAttack>() is { } gun)
        {
            gun.CancelCall(nameof(friendsNPCAttack.FireOneShot));
            gun.Enabled = false;
        }
    }

    protected override void RemoveBody() => Object.SetActive(false);
}

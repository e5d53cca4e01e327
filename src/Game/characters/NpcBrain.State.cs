using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.characters;

public abstract partial class NpcBrain : IHashedState
{
    // The partner is one of a kind; every hostile side's NPC counts as a guard, in scene order.
    string? IHashedState.StatePart => this is partner.friendsAI ? "partner" : "guard";

    void IHashedState.AddState(StateFields fields)
    {
        fields.Add("state", (int)State);
        fields.Add("alarm", playerAttacked);
        fields.Add("alarm", huntPlayer);
        fields.Add("alarm", attackedTime);
        // Hit points and ammunition sit on the same object, in the side's own health and gun components.
        if (GetComponent<NpcHealth>() is { } health) fields.Add("hit points", health.hitPoints);
        if (GetComponent<NpcGun>() is { } gun) fields.Add("ammo", gun.ammo);
    }
}

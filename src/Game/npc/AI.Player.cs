using Vaultbreak.Game.state;

namespace Vaultbreak.Game.npc;

// What only a guard reads of the player: whether the player has died, which ends every fight.
public sealed partial class AI
{
    private static bool PlayerHasDied => GameHandler.gsh is { playerDie: true };
}

/*
 * Adds the player's hit points to the hashed state under the part name "player".
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.player;

public partial class FPSPlayer : IHashedState
{
    string? IHashedState.StatePart => "player";

    void IHashedState.AddState(StateFields fields) => fields.Add("hit points", hitPoints);
}

using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>Plays the logo's default clip when a scene event asks for it.</summary>
public sealed class PlayAnimation : Component
{
    public SceneObject? logo;

    public void PlayFurtherAnimation() => logo?.GetComponent<ClipAnimation>()?.Play();
}

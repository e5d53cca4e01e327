using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>A hostage or enemy walking on a loop: plays "walk" on its first child's clips.</summary>
public sealed class Enemy_Hostage_Script : Component
{
    public ClipAnimation? animation;

    protected override void BeforeFirstFrame()
    {
        if (Transform.ChildCount == 0) return;
        animation = Transform.GetChild(0).Object.GetComponent<ClipAnimation>();
        animation?.Play("walk");
    }
}

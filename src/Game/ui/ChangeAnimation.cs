using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.ui;

/// <summary>Chains the touch pad's horizontal hint into the vertical one.</summary>
public class ChangeAnimation : Component
{
    public void HorizontalAnimFinish()
    {
        var rect = GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(0f, 80f);
        GetComponent<ClipAnimation>()?.Play("Tut_TouchPad_Vertical");
    }
}

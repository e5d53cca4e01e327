using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.frontend;

/// <summary>Small helpers the front-end screens share: closing clips on dialogs.</summary>
internal static class MenuDialogs
{
    /// <summary>Plays a dialog's closing or opening clip; a dialog without that clip simply skips it.</summary>
    public static void PlayClip(SceneObject? dialog, string clip)
    {
        if (dialog == null || !dialog.IsAlive) return;
        dialog.GetComponent<ClipAnimation>()?.Play(clip);
    }
}

using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.state;

/// <summary>
/// A cut scene staged in the gameplay scene: a set with its own camera, switched off until the level
/// controller plays it. Its clip moves the camera and the set; skipping jumps to the clip's last frame,
/// so the dialog that follows opens over the scene's final picture.
/// </summary>
public sealed class StagedCutScene : Component
{
    public ClipAnimation? animation;

    /// <summary>Seconds of the staged moves.</summary>
    public float Length => animation?.DefaultClip?.Length ?? 0f;

    public void Play()
    {
        Object.SetActive(true);
        animation ??= GetComponent<ClipAnimation>();
        animation?.Rewind();
        animation?.Play();
    }

    public void Finish()
    {
        if (animation?.DefaultClip is not { } clip || animation[clip.Name] is not { } state) return;
        state.Time = clip.Length;
        animation.Sample();
    }
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio;

/// <summary>The ears of the scene, on the main camera. With several enabled, the latest one enabled hears.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => SceneAudio.Of(Scene).AddListener(this);
    protected override void OnDisabled() => SceneAudio.Of(Scene).RemoveListener(this);
}

// Local stand-ins until audio and rendering land; deleted on merge.
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio
{
    public sealed class AudioSource : Component
    {
        public AudioClip? Clip; public float Volume = 1f; public float Pitch = 1f; public bool Loop; public float SpatialBlend;
        public bool IsPlaying { get; private set; }
        /// <summary>
        /// Without a clip this clears IsPlaying. Once set, the flag stays true until Stop or a Play
        /// without a clip, however long the clip is.
        /// </summary>
        public void Play() => IsPlaying = Clip != null;
        public void Stop() => IsPlaying = false;
        /// <summary>
        /// Leaves Clip and IsPlaying as they were.
        /// </summary>
        public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
    }
}

namespace Vaultbreak.Engine.Rendering
{
    public sealed class MeshRenderer : Component { public Color Tint = Color.White; }
    public sealed class Camera : Component { public float FieldOfView = 65f; }
}

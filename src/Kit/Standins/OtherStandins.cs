// Local stand-ins until audio, animation and rendering land; deleted on merge.
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio
{
    public sealed class AudioSource : Component
    {
        public AudioClip? Clip; public float Volume = 1f; public float Pitch = 1f; public bool Loop; public float SpatialBlend;
        public bool IsPlaying { get; private set; }
        public void Play() => IsPlaying = Clip != null;
        public void Stop() => IsPlaying = false;
        public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
    }
}

namespace Vaultbreak.Engine.Animation
{
    public sealed class AnimationClip { public AnimationClip(string name, float length) { Name = name; Length = length; } public string Name; public float Length; }
    public sealed class ClipState { public float Speed = 1f; public float NormalizedTime; public float Length = 1f; }
    public sealed class ClipAnimation : Component
    {
        private readonly Dictionary<string, ClipState> _states = new();
        public void AddClip(AnimationClip clip) => _states[clip.Name] = new ClipState { Length = clip.Length };
        public ClipState? this[string name] => _states.TryGetValue(name, out var s) ? s : null;
        public bool Play(string name) => _states.ContainsKey(name);
        public void CrossFade(string name, float fadeLength = 0.3f) { }
        public bool IsPlaying(string name) => false;
    }
}

namespace Vaultbreak.Engine.Rendering
{
    public sealed class MeshRenderer : Component { public Color Tint = Color.White; }
    public sealed class Camera : Component { public float FieldOfView = 65f; }
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio;

/// <summary>The enabled audio sources and listeners of one scene, kept by the components themselves.</summary>
public sealed class SceneAudio
{
    internal readonly List<AudioSource> Sources = new();
    internal readonly List<AudioListener> Listeners = new();

    public int SourceCount => Sources.Count;

    /// <summary>The room the listener is in; the level space sets it (menus have none).</summary>
    public RoomAcoustics Room { get; set; } = RoomAcoustics.None;

    public AudioListener? Listener => Listeners.Count > 0 ? Listeners[^1] : null;

    public static SceneAudio Of(Scene scene)
    {
        // Make sure someone advances and mixes the voices, even in a bare headless runtime.
        AudioSystem.Of(scene.Runtime);
        return scene.Service<SceneAudio>();
    }

    internal void AddSource(AudioSource s) { if (!Sources.Contains(s)) Sources.Add(s); }
    internal void RemoveSource(AudioSource s) => Sources.Remove(s);
    internal void AddListener(AudioListener l) { Listeners.Remove(l); Listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => Listeners.Remove(l);
}

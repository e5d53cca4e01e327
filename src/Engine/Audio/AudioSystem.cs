using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio;

/// <summary>
/// The mixer model: at the start of each frame it moves every playing voice on by the frame's
/// time; at the end of the frame it works out gain and pan against the scene's listener and hands
/// the voices to the output.
/// </summary>
public sealed class AudioSystem : IFrameHook
{
    /// <summary>Below this playback speed a voice counts as held (a pitch set to the paused time scale).</summary>
    public const float MinimumRate = 0.01f;

    private readonly List<VoiceState> _voices = new();
    private IAudioOutput _output;
    private bool _reportedSilent;
    private RoomAcoustics? _room;

    private AudioSystem(IAudioOutput output) => _output = output;

    public IAudioOutput Output
    {
        get => _output;
        set { _output = value ?? new NullAudioOutput(); _reportedSilent = false; _room = null; }
    }

    public float MasterVolume { get; set; } = 1f;
    /// <summary>Silences everything without stopping it (focus loss, a setting).</summary>
    public bool Muted { get; set; }

    /// <summary>The voices handed to the output at the end of the last frame.</summary>
    public IReadOnlyList<VoiceState> Voices => _voices;

    /// <summary>Installs the mixer on the runtime, or replaces the output of the one installed.</summary>
    public static AudioSystem Install(Runtime runtime, IAudioOutput? output = null)
    {
        var existing = runtime.TryService<AudioSystem>();
        if (existing != null)
        {
            if (output != null) existing.Output = output;
            return existing;
        }
        var system = new AudioSystem(output ?? new NullAudioOutput());
        runtime.SetService(system);
        runtime.AddHook(system);
        return system;
    }

    public static AudioSystem Of(Runtime runtime) => runtime.TryService<AudioSystem>() ?? Install(runtime);

    void IFrameHook.FrameStarting(Runtime runtime)
    {
        var scene = runtime.Scene;
        var audio = scene?.TryService<SceneAudio>();
        if (audio == null) return;
        float game = runtime.Clock.FrameDeltaTime, real = runtime.Clock.RealDeltaTime;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(game, real);
    }

    void IFrameHook.FrameEnding(Runtime runtime)
    {
        _voices.Clear();
        var scene = runtime.Scene;
        var audio = scene?.TryService<SceneAudio>();
        if (audio != null)
        {
            Collect(audio, runtime.Clock.TimeScale);
            if (audio.Room != _room) { _room = audio.Room; _output.SetRoom(audio.Room); }
        }
        if (!_output.IsAvailable && !_reportedSilent && _output is not NullAudioOutput)
        {
            _reportedSilent = true;
            runtime.Log.Info("No sound device: the game runs silent.");
        }
        _output.Submit(_voices);
    }

    private void Collect(SceneAudio audio, float timeScale)
    {
        var listener = audio.Listener;
        bool hasListener = listener != null && listener.IsActiveAndEnabled;
        Vector3 earPos = default;
        Quaternion earInv = Quaternion.Identity;
        Transform? body = null;
        if (hasListener)
        {
            earPos = listener!.Transform.Position;
            earInv = Quaternion.Inverse(listener.Transform.Rotation);
            body = listener.Transform.Root;
        }
        float master = Muted ? 0f : MasterVolume;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // Most sources are silent most of the time (a guard's voice between shots): no sums for them.
            if (!s.HasVoices) continue;
            float blend = MathX.Clamp01(s.SpatialBlend);
            float attenuation = 1f, pan3D = 0f, muffle = 0f;
            if (hasListener && blend > 0f)
            {
                var offset = s.Transform.Position - earPos;
                float distance = offset.Length();
                attenuation = LinearRollOff(distance, s.MinDistance, s.MaxDistance);
                pan3D = PanFor(Vector3.Transform(offset, earInv));
                muffle = blend * MuffleAt(distance);
            }
            else blend = 0f;
            float gain = master * (1f + (attenuation - 1f) * blend);
            float pan = Math.Clamp(s.PanStereo + (pan3D - s.PanStereo) * blend, -1f, 1f);
            s.CollectVoices(_voices, gain, pan, timeScale, muffle, RoomSendOf(s, blend, body));
        }
    }

    /// <summary>1 inside the minimum distance, falling in a straight line to 0 at the maximum.</summary>
    public static float LinearRollOff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>
    /// A source's share of the room: as set, or else its positional share, where the listener's own body
    /// (the player's gun, steps and breath, flat as they are) counts as in the room and the interface and music do not.
    /// </summary>
    private static float RoomSendOf(AudioSource s, float blend, Transform? body)
    {
        if (s.RoomSend >= 0f) return MathX.Clamp01(s.RoomSend);
        if (blend >= 1f || body == null) return blend;
        return s.Transform.Root == body ? 1f : blend;
    }

    /// <summary>Air and walls take the top off distant sounds: clear within 8 m, dull from 8 to 48 m on.</summary>
    public static float MuffleAt(float distance) => Math.Clamp((distance - 8f) / 40f, 0f, 0.9f);

    /// <summary>Left-right pan of a listener-relative offset: its sideways share on the ground plane.</summary>
    public static float PanFor(Vector3 local)
    {
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        return flat < 1e-4f ? 0f : Math.Clamp(local.X / flat, -1f, 1f);
    }
}

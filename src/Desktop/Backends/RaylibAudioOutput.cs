using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Plays the game's sound through one device stream that our own mixer fills from the device's thread.
/// The device asks for samples whenever it runs low, whatever the frame rate, so a slow frame or a
/// level load never leaves it without sound; the game only hands over its list of voices once a frame.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;

    // The device's callback is a plain function: it finds the mixer here. One device, one mixer.
    private static StreamMixer? _live;

    private readonly StreamMixer _mixer;
    private AudioStream _stream;
    private bool _ready;

    private RaylibAudioOutput(StreamMixer mixer) => _mixer = mixer;

    public bool IsAvailable => _ready;
    public StreamMixer Mixer => _mixer;

    /// <summary>Opens the device; without one the game gets the silent output and the log says so once.</summary>
    public static IAudioOutput Start(EngineLog log)
    {
        AskForSoundServerHeadroom();
        return Open(log);
    }

    /// <summary>
    /// Opens the device on a worker thread, as <see cref="Start"/> does, while the caller gets on with
    /// the window. The process's environment is set here first: changing it while another thread reads
    /// it (the window system does) is not safe.
    /// </summary>
    public static Task<IAudioOutput> StartInBackground(EngineLog log)
    {
        AskForSoundServerHeadroom();
        return Task.Run(() => Open(log));
    }

    private static IAudioOutput Open(EngineLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device: the game runs silent.");
            return new NullAudioOutput();
        }
        var output = new RaylibAudioOutput(new StreamMixer(SampleRate));
        output._stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            log.Warning("The sound device would not open a stream: the game runs silent.");
            Raylib.CloseAudioDevice();
            return new NullAudioOutput();
        }
        // The mixer is managed code on the device's thread, which a blocking collection stops mid-buffer:
        // ask the collector to do its full collections in the background while the game runs.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        _live = output._mixer;
        Raylib.SetAudioStreamCallback(output._stream, &Fill);
        Raylib.PlayAudioStream(output._stream);
        output._ready = true;
        return output;
    }

    // Linux sound servers give a client about three 10 ms periods unless it asks for more; with every core
    // busy (a software-drawn frame) the device thread can miss that. 40 ms of buffer rides over it and is
    // still quick enough for gunfire. A player's own setting of the variable wins.
    private const string LatencyVariable = "PULSE_LATENCY_MSEC";
    private const string LatencyMilliseconds = "40";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static void AskForSoundServerHeadroom()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The sound library reads the process's own environment, which the runtime's copy does not reach.
        try { SetNativeEnvironment(LatencyVariable, LatencyMilliseconds, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Submit(IReadOnlyList<VoiceState> voices)
    {
        if (_ready) _mixer.Submit(voices);
    }

    public void SetRoom(RoomAcoustics room) => _mixer.SetRoom(room);

    // Runs on the device's thread with the library's audio lock held: no library calls in here, and no
    // exception may leave (the mixer turns its own faults into silence).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var mixer = _live;
        if (mixer == null) { span.Clear(); return; }
        mixer.Render(span);
    }

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _live = null;
        Raylib.CloseAudioDevice();
    }
}

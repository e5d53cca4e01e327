namespace Vaultbreak.Engine.Audio;

/// <summary>
/// One sound that is playing this frame, as the mixer model sees it. A voice keeps its
/// <see cref="Id"/> for as long as it plays without interruption; a restart or a seek gives a new id,
/// so a backend that cannot seek simply starts the new voice and stops the old one.
/// </summary>
public struct VoiceState
{
    public long Id;
    public AudioClip Clip;
    /// <summary>Playback position in sample frames of the clip.</summary>
    public double Position;
    /// <summary>Linear gain after volume, roll-off, mute and the master volume.</summary>
    public float Gain;
    /// <summary>-1 left only, 0 centre, +1 right only (balance: the centre keeps both sides at full gain).</summary>
    public float Pan;
    /// <summary>The source's pitch as the designer set it.</summary>
    public float Pitch;
    /// <summary>Playback speed: the pitch (times the time scale for sources that follow it).</summary>
    public float Rate;
    public bool Loop;
    /// <summary>Held: the source is paused or its rate is (nearly) zero, as with a pitch set to the paused time scale.</summary>
    public bool Paused;
    /// <summary>0 for a 2-D voice, 1 for a fully positional one (informational; gain and pan already include it).</summary>
    public float SpatialBlend;
    /// <summary>How much of the voice goes to the room's reverb, 0 to 1.</summary>
    public float RoomSend;
    /// <summary>How far distance has dulled it, 0 clear to 1 a distant thud.</summary>
    public float Muffle;
}

/// <summary>
/// Where the mixer model sends its voices. Called once per frame with every voice that plays;
/// a voice missing from the list has ended. See <see cref="VoiceTracker"/> for turning the list
/// into start, update and stop calls.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device: the game runs silent.</summary>
    bool IsAvailable { get; }
    void Submit(IReadOnlyList<VoiceState> voices);
    /// <summary>The room the listener is in now; outputs without a room reverb ignore it.</summary>
    void SetRoom(RoomAcoustics room) { }
}

/// <summary>Silent output for headless runs and machines without a sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;
    public int Submissions { get; private set; }
    public void Submit(IReadOnlyList<VoiceState> voices) => Submissions++;
}

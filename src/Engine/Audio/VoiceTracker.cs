namespace Vaultbreak.Engine.Audio;

/// <summary>Receives the changes between two frames of voices (a backend with sounds and aliases).</summary>
public interface IVoiceSink
{
    /// <summary>A new voice: create an alias of the clip's sound, set gain, pan and rate, play (or hold if paused).</summary>
    void StartVoice(in VoiceState voice);
    /// <summary>A running voice whose gain, pan, rate or paused flag may have changed.</summary>
    void UpdateVoice(in VoiceState voice, in VoiceState previous);
    /// <summary>A voice that is no longer in the list: stop it and release its alias.</summary>
    void StopVoice(in VoiceState last);
}

/// <summary>
/// Turns the per-frame voice list into start / update / stop calls. Allocation-free once the
/// number of simultaneous voices has been seen.
/// </summary>
public sealed class VoiceTracker
{
    private Dictionary<long, int> _index = new();
    private VoiceState[] _previous = new VoiceState[64];
    private VoiceState[] _current = new VoiceState[64];
    private int _previousCount;
    private Dictionary<long, int> _nextIndex = new();

    public int ActiveVoices => _previousCount;

    public void Apply(IReadOnlyList<VoiceState> voices, IVoiceSink sink)
    {
        int n = voices.Count;
        if (_current.Length < n) Array.Resize(ref _current, Math.Max(n, _current.Length * 2));
        _nextIndex.Clear();
        for (int i = 0; i < n; i++)
        {
            var v = voices[i];
            _current[i] = v;
            _nextIndex[v.Id] = i;
            if (_index.TryGetValue(v.Id, out int p)) sink.UpdateVoice(in _current[i], in _previous[p]);
            else sink.StartVoice(in _current[i]);
        }
        for (int i = 0; i < _previousCount; i++)
            if (!_nextIndex.ContainsKey(_previous[i].Id)) sink.StopVoice(in _previous[i]);

        (_previous, _current) = (_current, _previous);
        _previousCount = n;
        (_index, _nextIndex) = (_nextIndex, _index);
        if (_current.Length < _previous.Length) Array.Resize(ref _current, _previous.Length);
    }

    /// <summary>Stops everything (device lost, shutdown).</summary>
    public void StopAll(IVoiceSink sink)
    {
        for (int i = 0; i < _previousCount; i++) sink.StopVoice(in _previous[i]);
        _previousCount = 0;
        _index.Clear();
    }
}

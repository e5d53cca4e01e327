using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.audio;

/// <summary>
/// Shows who speaks and what while a voice line plays: it watches the voice sources it is given and
/// puts up their line each time one starts (or starts over), taking it down when the line is done.
/// </summary>
public sealed class Subtitles : Component
{
    /// <summary>How long a line stays up after its sound ends, to finish reading it.</summary>
    public const float LingerSeconds = 0.6f;

    public UiText? text;
    public SceneObject? panel;

    private readonly List<(AudioSource Source, string Line)> _voices = new();
    private float[] _lastTime = Array.Empty<float>();
    private bool[] _wasPlaying = Array.Empty<bool>();
    private float _until;

    /// <summary>The shown line, or null when none is up.</summary>
    public string? Showing => panel is { ActiveSelf: true } ? text?.Text : null;

    public void Watch(AudioSource? source, string speaker, string words)
    {
        if (source == null) return;
        _voices.Add((source, $"{speaker}: {words}"));
        Array.Resize(ref _lastTime, _voices.Count);
        Array.Resize(ref _wasPlaying, _voices.Count);
    }

    protected override void BeforeFirstFrame() => panel?.SetActive(false);

    protected override void LateInFrame()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var (source, line) = _voices[i];
            bool playing = source.IsPlaying;
            float t = source.Time;
            // A start, or a restart from the top while it was still playing.
            if (playing && (!_wasPlaying[i] || t < _lastTime[i])) Show(line, source.Clip);
            _wasPlaying[i] = playing;
            _lastTime[i] = t;
        }
        // Switched off in the settings: a line already up goes at once.
        if (panel is { ActiveSelf: true } && (Clock.RealTime > _until || !frontend.DesktopOptions.Subtitles)) panel.SetActive(false);
    }

    private void Show(string line, AudioClip? clip)
    {
        if (text == null || panel == null || !frontend.DesktopOptions.Subtitles) return;
        text.Text = line;
        panel.SetActive(true);
        _until = Clock.RealTime + (clip?.Length ?? 1f) + LingerSeconds;
    }
}

using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.audio;

/// <summary>
/// The fight layer over the gameplay music: it plays in step with the sound manager's `gp` from the
/// moment that starts (silent while nobody fights), pauses, resumes and stops with it, and rises to the
/// music volume while hostile NPCs are engaged, falling away again a little after the fight.
/// </summary>
public sealed class CombatMusic : Component
{
    public soundManagerGamePlay? soundManager;
    /// <summary>The layer's own source; its clip shares the gameplay loop's tempo and divides its length.</summary>
    public AudioSource? layer;
    public NPCRegistry? registry;

    public float riseSeconds = 1.2f;
    public float fallSeconds = 4f;
    /// <summary>A lull this short (reloading, a guard behind a pillar) does not end the fight.</summary>
    public float holdSeconds = 3f;

    /// <summary>0 silent to 1 at the music volume.</summary>
    public float Level { get; private set; }
    public bool Engaged { get; private set; }

    private float _sinceEngaged = float.MaxValue;

    protected override void BeforeFirstFrame()
    {
        registry ??= Scene.FindComponent<NPCRegistry>();
        if (layer != null) layer.Volume = 0f;
    }

    protected override void EveryFrame()
    {
        Engaged = AnyHostileEngaged();
        float dt = Clock.RealDeltaTime;
        _sinceEngaged = Engaged ? 0f : _sinceEngaged + dt;
        bool fighting = _sinceEngaged <= holdSeconds;
        Level = fighting
            ? MathF.Min(1f, Level + dt / MathF.Max(riseSeconds, 1e-3f))
            : MathF.Max(0f, Level - dt / MathF.Max(fallSeconds, 1e-3f));
    }

    // After the frame's calls to the sound manager, so the layer starts, pauses and resumes in the
    // same frame as the music and the mixer hears both together.
    protected override void LateInFrame()
    {
        var gp = soundManager?.gp;
        if (layer == null || gp == null) return;
        if (gp.IsPlaying)
        {
            if (layer.IsPaused) layer.UnPause();
            else if (!layer.IsPlaying && layer.Clip is { Length: > 0f } clip)
            {
                layer.Play();
                // Its length divides the music's, so the music's place within one layer length keeps the beat.
                layer.Time = gp.Time % clip.Length;
            }
        }
        else if (gp.IsPaused) { if (layer.IsPlaying) layer.Pause(); }
        else if (layer.IsPlaying || layer.IsPaused) layer.Stop();
        // Eased, so the swell sounds like a player turning a fader up rather than a line.
        layer.Volume = (soundManager!.musicValue) * Level * Level * (3f - 2f * Level);
    }

    private bool AnyHostileEngaged()
    {
        var npcs = registry?.Npcs;
        if (npcs == null) return false;
        for (int i = 0; i < npcs.Count; i++)
        {
            var n = npcs[i];
            if (n != null && n.factionNum != 1 && n.IsAlive && n.IsActiveAndEnabled && n.target != null && !n.sightBlocked) return true;
        }
        return false;
    }
}

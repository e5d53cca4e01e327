using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Kit.Effects;

/// <summary>
/// Impact effects of shots: particles and a sound chosen by the hit surface's tag ("Flesh", "Metal",
/// "Wood", "Glass", "Dirt", "Stone", "Water", anything else the default), and bullet marks on the
/// surface. Particles, marks and sound voices come from fixed pools.
/// </summary>
public sealed class WeaponEffects : Component
{
    public ImpactSurface flesh = new(), metal = new(), wood = new(), glass = new(), dirt = new(), stone = new(), water = new();
    public ImpactSurface defaultSurface = new();
    public int particlesPerSurface = 8;
    public int maxMarks = 48;
    public int soundVoices = 6;
    /// <summary>NPC shots are heard quieter than the player's own.</summary>
    public float npcAttackVolume = 0.5f;

    private readonly Dictionary<SceneObject, EffectPool> _pools = new();
    private AudioSource?[] _voices = Array.Empty<AudioSource?>();
    private int _nextVoice;

    public ImpactSurface SurfaceFor(string tag) => tag switch
    {
        "Flesh" => flesh,
        "Metal" => metal,
        "Wood" => wood,
        "Glass" => glass,
        "Dirt" => dirt,
        "Stone" => stone,
        "Water" => water,
        _ => defaultSurface,
    };

    /// <summary>Particles and sound at the hit; <paramref name="npcAttack"/> marks a shot fired by an NPC.</summary>
    public void ImpactEffects(RayHit hit, bool npcAttack)
    {
        var tag = hit.Transform?.Object.Tag ?? "Untagged";
        var surface = SurfaceFor(tag);
        var facing = MathX.LookRotation(hit.Normal.LengthSquared() > 1e-6f ? hit.Normal : Vector3.UnitY);
        if (surface.particles != null) Pool(surface.particles, particlesPerSurface).Spawn(this, hit.Point, facing);
        if (surface.sounds.Length > 0)
        {
            var clip = surface.sounds[Random.Range(0, surface.sounds.Length)];
            PlayAt(clip, hit.Point, surface.volume * (npcAttack ? npcAttackVolume : 1f));
        }
    }

    /// <summary>A bullet mark on the hit surface, following it if it moves. Flesh and water take none.</summary>
    public void BulletMarks(RayHit hit)
    {
        var tag = hit.Transform?.Object.Tag ?? "Untagged";
        if (tag is "Flesh" or "Water") return;
        var surface = SurfaceFor(tag);
        if (surface.mark == null) return;
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        // Lifted a little off the surface and turned at random about the normal.
        var rot = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0f, MathF.PI * 2f)), MathX.LookRotation(-normal));
        var mark = Pool(surface.mark, maxMarks).Spawn(this, hit.Point + normal * 0.005f, rot, hit.Transform);
        var parentScale = mark.Transform.Parent?.LossyScale ?? Vector3.One;
        mark.Transform.LocalScale = new Vector3(surface.markSize / NonZero(parentScale.X), surface.markSize / NonZero(parentScale.Y), surface.markSize / NonZero(parentScale.Z));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private EffectPool Pool(SceneObject template, int capacity)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new EffectPool(template, capacity);
        return pool;
    }

    private void PlayAt(AudioClip clip, Vector3 at, float volume)
    {
        if (_voices.Length != soundVoices) _voices = new AudioSource?[Math.Max(1, soundVoices)];
        ref var voice = ref _voices[_nextVoice];
        _nextVoice = (_nextVoice + 1) % _voices.Length;
        if (voice == null || !voice.IsAlive)
        {
            var obj = Scene.CreateObject("ImpactVoice");
            voice = obj.AddComponent<AudioSource>();
            voice.SpatialBlend = 1f;
        }
        voice.Transform.Position = at;
        voice.Pitch = Random.Range(0.92f, 1.05f) * Clock.TimeScale;
        voice.PlayOneShot(clip, volume);
    }
}

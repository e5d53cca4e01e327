/*
 * Turns burst settings into short-lived particles and works out where each one is at a given
 * moment. Emit draws random values from a ParticleBurst and stores finished Particle records,
 * which hold only starting conditions and are not updated afterwards. A reader loops from 0 to
 * Count - 1 through the indexer and passes each record to Evaluate, which derives position, size
 * and colour from its age or reports it dead. Emit and Evaluate must read the same Clock, which
 * For sets up, because age is the difference between their times.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>How one burst of particles moves and looks. The presets cover the shooter's needs.</summary>
public struct ParticleBurst
{
    public int Count;
    public float SpeedMin, SpeedMax;
    /// <summary>Half-angle of the cone around the burst direction, in degrees (180 = all round).</summary>
    public float Spread;
    /// <summary>Downward acceleration in m/s² (negative rises, as smoke does).</summary>
    public float Gravity;
    public float LifetimeMin, LifetimeMax;
    public float SizeStart, SizeEnd;
    public Color ColorStart, ColorEnd;
    public BlendMode Blend;

    /// <summary>
    /// Each read builds a new value, so a caller can adjust its copy without affecting later
    /// bursts. All the presets end at alpha 0, so particles fade out rather than vanish.
    /// </summary>
    public static ParticleBurst Sparks => new()
    {
        Count = 12, SpeedMin = 3f, SpeedMax = 8f, Spread = 50f, Gravity = 9.81f, LifetimeMin = 0.15f, LifetimeMax = 0.4f,
        SizeStart = 0.04f, SizeEnd = 0.01f, ColorStart = new Color(1f, 0.85f, 0.4f), ColorEnd = new Color(1f, 0.3f, 0.05f, 0f),
        Blend = BlendMode.Additive,
    };
    public static ParticleBurst Dust => new()
    {
        Count = 8, SpeedMin = 0.4f, SpeedMax = 1.5f, Spread = 60f, Gravity = 0.5f, LifetimeMin = 0.5f, LifetimeMax = 1.2f,
        SizeStart = 0.08f, SizeEnd = 0.3f, ColorStart = new Color(0.6f, 0.56f, 0.5f, 0.6f), ColorEnd = new Color(0.6f, 0.56f, 0.5f, 0f),
        Blend = BlendMode.Alpha,
    };
    public static ParticleBurst Blood => new()
    {
        Count = 10, SpeedMin = 1f, SpeedMax = 3.5f, Spread = 40f, Gravity = 9.81f, LifetimeMin = 0.3f, LifetimeMax = 0.7f,
        SizeStart = 0.06f, SizeEnd = 0.03f, ColorStart = new Color(0.55f, 0.02f, 0.02f, 0.95f), ColorEnd = new Color(0.3f, 0f, 0f, 0f),
        Blend = BlendMode.Alpha,
    };
    public static ParticleBurst Smoke => new()
    {
        Count = 6, SpeedMin = 0.2f, SpeedMax = 0.8f, Spread = 30f, Gravity = -0.4f, LifetimeMin = 1f, LifetimeMax = 2.2f,
        SizeStart = 0.15f, SizeEnd = 0.8f, ColorStart = new Color(0.35f, 0.35f, 0.37f, 0.5f), ColorEnd = new Color(0.4f, 0.4f, 0.42f, 0f),
        Blend = BlendMode.Alpha,
    };
}

public struct Particle
{
    public Vector3 Origin, Velocity;
    /// <summary>
    /// Game time at emission, kept as a double so that ages stay precise late in a long session.
    /// </summary>
    public double BornAt;
    public float Lifetime, Gravity, SizeStart, SizeEnd;
    public Color ColorStart, ColorEnd;
    public BlendMode Blend;
}

/// <summary>
/// CPU particles in a ring buffer. Motion is closed-form (start, velocity, gravity), so nothing
/// steps them: the renderer evaluates each at the current game time, and pausing freezes them.
/// Get it with <see cref="For"/>; it draws its own random numbers so effects never shift gameplay's.
/// </summary>
public sealed class Particles
{
    public const int DefaultCapacity = 4096;

    private Particle[] _items = new Particle[DefaultCapacity];
    /// <summary>
    /// The slot the next particle goes into; together with Count it locates the oldest one.
    /// </summary>
    private int _next;
    private GameRandom _random = new(7);

    public Clock? Clock { get; set; }
    public int Count { get; private set; }
    public int Capacity => _items.Length;

    public static Particles For(Scene scene)
    {
        var p = scene.Service<Particles>();
        // A null Clock marks an instance not set up yet, so later calls do not restart its random
        // sequence.
        if (p.Clock == null)
        {
            p.Clock = scene.Runtime.Clock;
            p._random = new GameRandom(scene.Runtime.Random.Seed ^ 0x5EED);
        }
        return p;
    }

    /// <summary>
    /// Without a clock time stands at 0, so particles never age.
    /// </summary>
    private double Now => Clock?.GameTimeExact ?? 0;

    public void Emit(in ParticleBurst burst, Vector3 position, Vector3 direction)
    {
        // A near-zero direction cannot be normalized without risking NaN, so it falls back to
        // straight up.
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        double now = Now;
        // Cosine of the half-angle is the lowest allowed component along dir: 60 degrees gives
        // 0.5, 180 gives -1, the whole sphere.
        float cosSpread = MathF.Cos(Math.Clamp(burst.Spread, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < burst.Count; i++)
        {
            // Once the buffer is full this overwrites the oldest particle, even a living one. The
            // lifetime floor keeps Evaluate from dividing by zero.
            _items[_next] = new Particle
            {
                Origin = position,
                Velocity = RandomInCone(dir, cosSpread) * _random.Range(burst.SpeedMin, burst.SpeedMax),
                BornAt = now,
                Lifetime = MathF.Max(0.01f, _random.Range(burst.LifetimeMin, burst.LifetimeMax)),
                Gravity = burst.Gravity,
                SizeStart = burst.SizeStart, SizeEnd = burst.SizeEnd,
                ColorStart = burst.ColorStart, ColorEnd = burst.ColorEnd,
                Blend = burst.Blend,
            };
            _next = (_next + 1) % _items.Length;
            if (Count < _items.Length) Count++;
        }
    }

    // Uniform over the spherical cap around dir.
    private Vector3 RandomInCone(Vector3 dir, float cosSpread)
    {
        // Equal slices of a sphere's height have equal area, so a uniform z spreads directions
        // evenly; a uniform angle would crowd them around dir.
        float z = _random.Range(cosSpread, 1f);
        float phi = _random.Range(0f, 2f * MathF.PI);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        // The helper must not be nearly parallel to dir, or the cross product would shrink toward
        // zero and fail to normalize.
        var helper = MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var a = Vector3.Normalize(Vector3.Cross(helper, dir));
        var b = Vector3.Cross(dir, a);
        return a * (s * MathF.Cos(phi)) + b * (s * MathF.Sin(phi)) + dir * z;
    }

    public void Clear() { Count = 0; _next = 0; }

    /// <summary>
    /// Index 0 is the oldest. With _next 5 and Count 3 it reads slot 2; adding the length keeps the
    /// remainder non-negative after wrapping. Keep i below Count.
    /// </summary>
    public ref readonly Particle this[int i] => ref _items[(_next - Count + i + _items.Length) % _items.Length];

    /// <summary>Where and how a particle is now; false once it has died.</summary>
    public bool Evaluate(in Particle p, out Vector3 position, out float size, out Color color)
    {
        // Subtract as doubles first, then narrow; the small difference fits a float well.
        float age = (float)(Now - p.BornAt);
        // Dead particles stay in the buffer and in Count until overwritten or cleared, so callers
        // must check the result. A negative age means the clock went back before the birth.
        if (age >= p.Lifetime || age < 0f) { position = default; size = 0; color = default; return false; }
        float t = age / p.Lifetime;
        position = p.Origin + p.Velocity * age + new Vector3(0, -0.5f * p.Gravity * age * age, 0);
        size = p.SizeStart + (p.SizeEnd - p.SizeStart) * t;
        color = Color.Lerp(p.ColorStart, p.ColorEnd, t);
        return true;
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

public struct Decal
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Size;
    public Texture2D? Texture;
    public Color Color;
    public double BornAt;
    public float Lifetime;
    /// <summary>Turn about the normal in degrees, so repeated marks do not look stamped.</summary>
    public float Spin;
}

/// <summary>
/// Marks on surfaces (bullet holes, scorch, blood) in a ring buffer: when full, the oldest mark
/// gives way. Marks fade out over the last fifth of their lifetime. Get it with <see cref="For"/>.
/// </summary>
public sealed class Decals
{
    public const int DefaultCapacity = 256;
    private const float FadeShare = 0.2f;
    // Lifts marks off their surface so they do not flicker against it.
    public const float SurfaceOffset = 0.004f;

    private Decal[] _items = new Decal[DefaultCapacity];
    private int _next;

    public Clock? Clock { get; set; }
    public int Count { get; private set; }
    public int Capacity => _items.Length;

    public static Decals For(Scene scene)
    {
        var d = scene.Service<Decals>();
        d.Clock ??= scene.Runtime.Clock;
        return d;
    }

    public void SetCapacity(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        _items = new Decal[capacity];
        _next = 0;
        Count = 0;
    }

    private double Now => Clock?.GameTimeExact ?? 0;

    public void Add(Vector3 position, Vector3 normal, float size, Texture2D? texture, float lifetime, Color? color = null, float spin = 0f)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        _items[_next] = new Decal
        {
            Position = position + n * SurfaceOffset, Normal = n, Size = size, Texture = texture,
            Color = color ?? Color.White, BornAt = Now, Lifetime = lifetime, Spin = spin,
        };
        _next = (_next + 1) % _items.Length;
        if (Count < _items.Length) Count++;
    }

    public void Clear() { Count = 0; _next = 0; }

    /// <summary>The i-th live slot from oldest to newest; check <see cref="Opacity"/> before drawing.</summary>
    public ref readonly Decal this[int i] => ref _items[(_next - Count + i + _items.Length) % _items.Length];

    /// <summary>0 once the mark has expired, 1 while fresh, fading in between.</summary>
    public float Opacity(in Decal d)
    {
        if (d.Lifetime <= 0f) return 1f;
        float age = (float)(Now - d.BornAt);
        if (age >= d.Lifetime) return 0f;
        float fadeStart = d.Lifetime * (1f - FadeShare);
        return age <= fadeStart ? 1f : 1f - (age - fadeStart) / (d.Lifetime - fadeStart);
    }
}

/*
 * Builds the effect templates that KitRoom assigns to its barrel and crate, and holds the
 * components that animate them. ShowcaseEffects assembles the objects; BlastFlash or SplinterBurst
 * on the template's root takes over before a copy's first frame. BlastFlash then keeps updating
 * its light and ball from the elapsed game time, while SplinterBurst acts once and leaves the
 * planks to physics. Both find their parts by component lookup, so the light must stay on the root
 * and the ball and planks below it.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit;

namespace Vaultbreak.Tools.Showcase;

/// <summary>The templates the room's props leave behind: a fireball for the barrel, splinters for the crate.</summary>
public static class ShowcaseEffects
{
    private static readonly Mesh Ball = MeshFactory.Sphere(0.5f, 16, 10, "Fireball");
    private static readonly Mesh Plank = MeshFactory.Box(new Vector3(0.32f, 0.06f, 0.12f), 1f, "Splinter");

    public static SceneObject BlastTemplate()
    {
        var t = SceneObject.CreateTemplate("Barrel Blast");
        var ball = t.AddChild("Fireball");
        var r = ball.AddComponent<MeshRenderer>();
        r.Mesh = Ball;
        r.Material = Material.Glow(new Color(1f, 0.55f, 0.15f));
        // The intensity is left out here because BlastFlash.Apply sets it from the effect's age.
        var light = t.AddComponent<PointLight>();
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Range = 14f;
        t.AddComponent<BlastFlash>();
        return t;
    }

    public static SceneObject SplinterTemplate(Material wood)
    {
        var t = SceneObject.CreateTemplate("Crate Splinters");
        // Planks fill the crate's own volume, so the break reads as the crate coming apart.
        for (int i = 0; i < 10; i++)
        {
            var p = t.AddChild("Splinter");
            p.Layer = GameLayers.Shells;
            // Integer division stacks the planks three to a layer, 0.2 apart, with the tenth alone
            // on top: i = 7 gives (0, 0.55, 0) and i = 9 gives (-0.25, 0.75, -0.2). More planks
            // would rise above the 0.8 crate.
            p.Transform.LocalPosition = new Vector3(((i % 3) - 1) * 0.25f, 0.15f + (i / 3) * 0.2f, ((i * 7 % 3) - 1) * 0.2f);
            p.Transform.LocalRotation = MathX.Euler(0f, i * 37f, i * 11f);
            // The same dimensions as the Plank mesh; change both together.
            p.AddComponent<BoxCollider>().Size = new Vector3(0.32f, 0.06f, 0.12f);
            p.AddComponent<RigidBody>().Mass = 0.4f;
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = Plank;
            r.Material = wood;
        }
        t.AddComponent<SplinterBurst>();
        return t;
    }
}

/// <summary>The barrel's fireball: a bright ball that swells and fades, its light, and fire and smoke particles.</summary>
public sealed class BlastFlash : Component
{
    public const float Duration = 0.7f;
    public float peakIntensity = 4f;
    /// <summary>
    /// The ball's mesh has radius 0.5, so Apply uses twice this value as the final scale.
    /// </summary>
    public float finalRadius = 2.2f;

    private float _born;
    private PointLight? _light;
    private MeshRenderer? _ball;

    protected override void BeforeFirstFrame()
    {
        _born = Clock.GameTime;
        _light = GetComponent<PointLight>();
        _ball = GetComponentInChildren<MeshRenderer>();
        var particles = Particles.For(Scene);
        var at = Transform.Position + new Vector3(0f, 0.5f, 0f);
        var fire = ParticleBurst.Sparks;
        fire.Count = 90; fire.SpeedMin = 2f; fire.SpeedMax = 9f; fire.Spread = 180f; fire.Gravity = 2f;
        fire.LifetimeMin = 0.3f; fire.LifetimeMax = 0.9f; fire.SizeStart = 0.35f; fire.SizeEnd = 0.9f;
        fire.ColorStart = new Color(1f, 0.8f, 0.3f); fire.ColorEnd = new Color(0.9f, 0.2f, 0.02f, 0f);
        particles.Emit(fire, at, Vector3.UnitY);
        particles.Emit(ParticleBurst.Sparks with { Count = 40, SpeedMax = 14f, Spread = 180f }, at, Vector3.UnitY);
        var smoke = ParticleBurst.Smoke;
        smoke.Count = 40; smoke.SpeedMax = 2.5f; smoke.Spread = 70f; smoke.SizeStart = 0.6f; smoke.SizeEnd = 2.4f; smoke.LifetimeMax = 3f;
        particles.Emit(smoke, at, Vector3.UnitY);
        // Sets the starting look at once: light at its peak, ball at scale 0.6 and opaque.
        Apply(0f);
    }

    protected override void EveryFrame() => Apply(Clock.GameTime - _born);

    private void Apply(float age)
    {
        // Clamped, so after Duration the light stays at 0 and the ball stays hidden. Halfway, at
        // age 0.35, t is 0.5: the light has dropped to 4 * 0.25 = 1, while the ball has already
        // reached scale 3.29 of its final 4.4, because the square root makes it swell fastest at
        // the start.
        float t = MathX.Clamp(age / Duration, 0f, 1f);
        if (_light != null) _light.Intensity = peakIntensity * (1f - t) * (1f - t);
        if (_ball != null)
        {
            _ball.Transform.LocalScale = new Vector3(0.6f + (finalRadius * 2f - 0.6f) * MathF.Sqrt(t));
            _ball.Tint = new Color(1f, 1f, 1f, 1f - t);
            _ball.Enabled = t < 1f;
        }
    }
}

/// <summary>Throws the crate's planks outwards and up, with a puff of dust.</summary>
public sealed class SplinterBurst : Component
{
    public float speed = 3.5f;

    private readonly List<RigidBody> _bodies = new();

    protected override void BeforeFirstFrame()
    {
        _bodies.Clear();
        Object.GetComponentsInChildren(_bodies);
        // The middle of the 0.8 crate, measured from its origin on the floor.
        var center = Transform.Position + new Vector3(0f, 0.4f, 0f);
        foreach (var b in _bodies)
        {
            var away = b.Transform.Position - center;
            // The absolute value sends planks from below the centre upwards as well: one at height
            // 0.15 has -0.25, which becomes 0.85. The added 0.6 also keeps the vector from being
            // zero, which Normalize could not handle; the random part below touches only x and z.
            away.Y = MathF.Abs(away.Y) + 0.6f;
            away = Vector3.Normalize(away + new Vector3(Random.Range(-0.3f, 0.3f), 0f, Random.Range(-0.3f, 0.3f)));
            // The direction has length 1, so the launch speed comes from this line alone: 2.1 to
            // 4.2 at the default speed.
            b.Velocity = away * speed * Random.Range(0.6f, 1.2f);
            b.AngularVelocity = new Vector3(Random.Range(-8f, 8f), Random.Range(-8f, 8f), Random.Range(-8f, 8f));
        }
        var dust = ParticleBurst.Dust;
        dust.Count = 30; dust.SpeedMax = 2f; dust.Spread = 120f; dust.SizeEnd = 0.6f;
        Particles.For(Scene).Emit(dust, center, Vector3.UnitY);
    }
}

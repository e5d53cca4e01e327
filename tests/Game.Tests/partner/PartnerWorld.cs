/*
 * Builds the scene that the partner tests share and gives them ways to place characters and move
 * time on. The constructor bakes the navigation mesh, then adds the floor, the optional wall, the
 * registry and the player, and runs the caller's build callback last. Partner and Guard create a
 * character, switch it off, fill in its fields and switch it on again; Aim then links the two.
 * Time moves only through Step and Seconds, and Dispose ends the world.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.Tests.partner;

/// <summary>
/// A 40 x 40 m floor with a navigation mesh, "NPC Manager", the player standing at the origin and,
/// when asked for, a wall across the whole floor at z = <see cref="WallZ"/> that splits the mesh in two.
/// </summary>
internal sealed class PartnerWorld : IDisposable
{
    public const float WallZ = 5f;
    private readonly GameWorld _world;

    public PartnerWorld(bool wall = false, Action<PartnerWorld>? build = null, int seed = 1)
    {
        // The callback runs inside GameWorld's constructor, before _world is assigned. A build
        // callback can therefore use Scene and Player, but Clock, Step and Seconds would fail
        // there with a null reference.
        _world = new GameWorld(s =>
        {
            Scene = s;
            // The same box is used again below as a collider. The two must stay equal: this one
            // closes the paths, the other stops sight and shots.
            var obstacles = wall
                ? new[] { NavObstacle.Box(new Vector3(0f, 1.5f, WallZ), new Vector3(40f, 3f, 0.4f)) }
                : Array.Empty<NavObstacle>();
            s.Service<Navigation>().Mesh = NavMeshBuilder.Bake(new[] { NavSurface.FloorRect(-20, -20, 20, 20, 0) }, obstacles);

            var floor = s.CreateObject("Floor");
            floor.Layer = 10;
            // The box is 1 m thick, so centring it at -0.5 puts its top at height 0, where the
            // navigation mesh lies.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            if (wall)
            {
                var w = s.CreateObject("Wall");
                w.Layer = 10;
                // A height of 3 m centred at 1.5 stands on the floor, and a width of 40 m leaves
                // no way round the ends.
                w.Transform.Position = new Vector3(0f, 1.5f, WallZ);
                w.AddComponent<BoxCollider>().Size = new Vector3(40f, 3f, 0.4f);
            }

            s.CreateObject("NPC Manager").AddComponent<friendsNPCRegistry>();
            Player = s.CreateObject("Player");
            // Kept off until tag, layer, position and all components are in place, so that none of
            // them starts on a half-built player.
            Player.SetActive(false);
            Player.Tag = "Player";
            Player.Layer = 11;
            Player.Transform.Position = new Vector3(0f, 0.9f, 0f);
            Player.AddComponent<CharacterMover>();
            Vitals = Player.AddComponent<FakeShooter>();
            Walker = Player.AddComponent<MovementController>();
            Player.SetActive(true);
            // Comes last so that the callback finds the floor, the registry and the player already
            // there.
            build?.Invoke(this);
        }, seed);
    }

    public Scene Scene { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public FakeShooter Vitals { get; private set; } = null!;
    public MovementController Walker { get; private set; } = null!;
    public Clock Clock => _world.Runtime.Clock;

    /// <summary>Zorelle standing at <paramref name="feet"/>, facing +Z, her own routines not started.</summary>
    public friendsAI Partner(Vector3 feet, float yaw = 0f, Action<friendsAI>? setUp = null, bool start = false)
    {
        var root = PartnerBuilder.Create(Scene, feet, yaw);
        // Off while the fields are set, so that she sees them when she is switched on.
        root.SetActive(false);
        var ai = root.GetComponent<friendsAI>()!;
        ai.playerObj = Player;
        // A character marked as spawned waits for someone else to start its routines. With start
        // set the mark is cleared and she starts them herself.
        ai.spawned = !start;
        // Runs after the defaults above and before she is switched on, so a caller can override
        // them.
        setUp?.Invoke(ai);
        root.SetActive(true);
        return ai;
    }

    /// <summary>A guard standing at <paramref name="feet"/> that does nothing by itself.</summary>
    public AI Guard(Vector3 feet, float hitPoints = 100f)
    {
        var root = NpcBuilder.Create(Scene, NpcLook.Default, feet);
        root.SetActive(false);
        var ai = root.GetComponent<AI>()!;
        // Marked as spawned with nobody to start it, which is what keeps the guard passive.
        ai.spawned = true;
        ai.playerObj = Player;
        root.GetComponent<CharacterDamage>()!.hitPoints = hitPoints;
        root.SetActive(true);
        return ai;
    }

    /// <summary>Makes <paramref name="guard"/> her target as the registry would.</summary>
    public static void Aim(friendsAI partner, AI guard)
    {
        // These four belong together: sight uses the target and its eye height, while the gun
        // shoots at the remembered position. Aim does not follow the guard, so a test that moves
        // it afterwards leaves the position as it was.
        partner.target = guard.Transform;
        partner.TargetAIComponent = guard;
        partner.targetEyeHeight = guard.eyeHeight;
        partner.lastVisibleTargetPosition = guard.Transform.Position + guard.Transform.Up * guard.eyeHeight;
    }

    public void Step(int frames = 1) => _world.Step(frames);
    public void Seconds(float s) => _world.Loop.StepSeconds(s);
    public void Dispose() => _world.Dispose();
}

/// <summary>The player as the partner sees him: hit points that stray shots take away.</summary>
internal sealed class FakeShooter : Component, IShooterPlayer, IDamageReceiver
{
    /// <summary>
    /// High enough that a test's stray shots do not use it up. Nothing happens at zero; tests look
    /// at Hits instead.
    /// </summary>
    public float hitPoints = 1000f;
    /// <summary>
    /// One entry per hit in the order they land, so the count gives the number of shots and the
    /// value the damage of each.
    /// </summary>
    public readonly List<float> Hits = new();

    public void ApplyDamage(float damage)
    {
        Hits.Add(damage);
        hitPoints -= damage;
    }

    float IShooterPlayer.HitPoints => hitPoints;
    bool IShooterPlayer.Zoomed { get; set; }
    bool IShooterPlayer.Restarting => false;
    float IShooterPlayer.EffectsVolume => 1f;
    AudioClip? IShooterPlayer.JumpSound => null;
    AudioClip? IShooterPlayer.GaspSound => null;
    AudioClip? IShooterPlayer.CatchBreathSound => null;
}

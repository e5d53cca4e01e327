using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Npc;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.Tests.npc;

/// <summary>A 40 x 40 m floor with a navigation mesh, the "NPC Manager" and a player standing at the origin.</summary>
internal sealed class NpcWorld : IDisposable
{
    private readonly GameWorld _world;

    /// <param name="rules">The difficulty the guards fight at; Classic when left out.</param>
    /// <param name="solids">Boxes (centre, size) that stand on the floor: walls to the eye and holes in the mesh.</param>
    public NpcWorld(Action<NpcWorld>? build = null, int seed = 1, DifficultyRules? rules = null, (Vector3 Center, Vector3 Size)[]? solids = null)
    {
        _world = new GameWorld(s =>
        {
            Scene = s;
            if (rules != null) s.Runtime.SetService(rules);
            var obstacles = new List<NavObstacle>();
            foreach (var (center, size) in solids ?? [])
            {
                var wall = s.CreateObject("Wall");
                wall.Layer = 10;
                wall.Transform.Position = center;
                wall.AddComponent<BoxCollider>().Size = size;
                obstacles.Add(NavObstacle.Box(center, size));
            }
            s.Service<Navigation>().Mesh = NavMeshBuilder.Bake(new[] { NavSurface.FloorRect(-20, -20, 20, 20, 0) }, obstacles);
            var manager = s.CreateObject("NPC Manager");
            Registry = manager.AddComponent<NPCRegistry>();
            Player = s.CreateObject("Player");
            Player.Tag = "Player";
            Player.Layer = 11;
            Player.Transform.Position = new Vector3(0f, 0.9f, 0f);
            Vitals = Player.AddComponent<FakePlayer>();
            Registry.playerObj = Player;
            build?.Invoke(this);
        }, seed);
    }

    public Scene Scene { get; private set; } = null!;
    public NPCRegistry Registry { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public FakePlayer Vitals { get; private set; } = null!;
    public Clock Clock => _world.Runtime.Clock;
    public Runtime Runtime => _world.Runtime;
    public EngineLog Log => _world.Runtime.Log;

    /// <summary>A full guard standing at <paramref name="feet"/>, linked to the player.</summary>
    public AI Guard(Vector3 feet, float yaw = 0f, Action<AI>? setUp = null, NpcLook? look = null)
    {
        var root = NpcBuilder.Create(Scene, look ?? NpcLook.Default, feet, yaw);
        root.SetActive(false);
        var ai = root.GetComponent<AI>()!;
        ai.playerObj = Player;
        setUp?.Invoke(ai);
        root.SetActive(true);
        return ai;
    }

    /// <summary>Zorelle standing at <paramref name="feet"/> with her own routines not started.</summary>
    public friendsAI Partner(Vector3 feet)
    {
        var root = PartnerBuilder.Create(Scene, feet);
        root.SetActive(false);
        var her = root.GetComponent<friendsAI>()!;
        her.spawned = true;
        her.playerObj = Player;
        root.SetActive(true);
        return her;
    }

    /// <summary>A route of waypoints at floor level, in child order.</summary>
    public WaypointGroup Route(params Vector3[] points)
    {
        var group = Scene.CreateObject("Route");
        foreach (var p in points)
        {
            var w = group.AddChild("Waypoint");
            w.Transform.Position = p;
        }
        var route = group.AddComponent<WaypointGroup>();
        route.Collect();
        return route;
    }

    public void Step(int frames = 1) => _world.Step(frames);
    public void Seconds(float s) => _world.Loop.StepSeconds(s);
    public void Dispose() => _world.Dispose();
}

/// <summary>The player as NPCs see it: hit points that shots take away.</summary>
internal sealed class FakePlayer : Component, IShooterPlayer, IDamageReceiver
{
    public float hitPoints = 100f;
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

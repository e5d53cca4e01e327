using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// Builds a plain lit hall block by block; every solid block also goes into the navigation bake, so the
/// mesh the characters walk on has the same walls the player sees. <see cref="BakeNavigation"/> ends it.
/// </summary>
public sealed class ShowcaseHall
{

    private readonly Scene _scene;
    private readonly Transform _root;
    private readonly NavBakeInput _nav = new();
    private static readonly Mesh LampMesh = MeshFactory.Sphere(0.15f, 10, 6, "Lamp");

    public ShowcaseHall(Scene scene, string name)
    {
        _scene = scene;
        _root = scene.CreateObject(name).Transform;
        var lighting = scene.Service<SceneLighting>();
        lighting.Ambient = new Color(0.24f, 0.24f, 0.27f);
        lighting.MoonIntensity = 0.25f;
        lighting.FogDensity = 0.01f;
    }

    public Transform Root => _root;

    /// <summary>Floor, ceiling and four walls around the rectangle, with the floor walkable.</summary>
    public void Shell(float x0, float z0, float x1, float z1, float height, string floor = "tile")
    {
        const float t = 0.3f;
        float w = x1 - x0, d = z1 - z0, cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        Block("Floor", new Vector3(cx, -0.15f, cz), new Vector3(w, 0.3f, d), floor, obstacle: false);
        Block("Ceiling", new Vector3(cx, height + 0.15f, cz), new Vector3(w, 0.3f, d), "concrete", obstacle: false);
        Block("North Wall", new Vector3(cx, height * 0.5f, z1 + t * 0.5f), new Vector3(w + 2f * t, height, t), "plaster", obstacle: false);
        Block("South Wall", new Vector3(cx, height * 0.5f, z0 - t * 0.5f), new Vector3(w + 2f * t, height, t), "plaster", obstacle: false);
        Block("East Wall", new Vector3(x1 + t * 0.5f, height * 0.5f, cz), new Vector3(t, height, d), "plaster", obstacle: false);
        Block("West Wall", new Vector3(x0 - t * 0.5f, height * 0.5f, cz), new Vector3(t, height, d), "plaster", obstacle: false);
        _nav.AddFloor(x0, z0, x1, z1, 0f);
    }

    /// <summary>A solid block; unless told otherwise the characters' navigation walks round it.</summary>
    public SceneObject Block(string name, Vector3 center, Vector3 size, string material, bool obstacle = true)
    {
        var o = _scene.CreateObject(name, _root);
        o.Layer = GameLayers.World;
        o.Tag = Surfaces.ImpactTag(material);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(size, LevelGeometry.TexelsPerMeter);
        r.Material = Surfaces.Get(material);
        r.Static = true;
        if (obstacle) _nav.AddBox(center, size);
        return o;
    }

    public void Lamp(Vector3 at, float range, float intensity = 1.3f)
    {
        var warm = new Color(1f, 0.88f, 0.7f);
        var o = _scene.CreateObject("Lamp", _root);
        o.Transform.Position = at;
        var light = o.AddComponent<PointLight>();
        light.Color = warm;
        light.Range = range;
        light.Intensity = intensity;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = LampMesh;
        r.Material = Material.Flat(warm);
        r.Static = true;
    }

    /// <summary>Bakes the walkable floor minus the blocks and hands it to the scene's navigation.</summary>
    public NavMesh BakeNavigation()
    {
        var mesh = NavMeshBuilder.Bake(_nav.Surfaces, _nav.Obstacles, _nav.Settings);
        _scene.Service<Navigation>().Mesh = mesh;
        return mesh;
    }
}

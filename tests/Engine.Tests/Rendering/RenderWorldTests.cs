/*
 * Checks which renderers and cameras the scene's render world knows, and what a renderer reports
 * about its colour and bounds. MakeScene runs a test's builder in a fresh runtime and steps one
 * frame, and the builder hands objects out through captured variables. The tests then change
 * objects directly and read the render world again, stepping once more where an object is
 * destroyed.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Tests.Rendering;

public class RenderWorldTests
{
    private static (Runtime rt, HeadlessLoop loop, Scene scene) MakeScene(Action<Scene> build)
    {
        var rt = new Runtime(seed: 1);
        rt.Scenes.Register(0, "Test", new DelegateSceneBuilder(build));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        loop.Step(1);
        return (rt, loop, rt.Scene!);
    }

    /// <summary>
    /// Compares references, so an equal but different renderer does not count, and it assumes
    /// nothing about the registry's order.
    /// </summary>
    private static bool Contains<T>(Registry<T> r, T item) where T : class, IRegistered
    {
        for (int i = 0; i < r.Count; i++) if (ReferenceEquals(r[i], item)) return true;
        return false;
    }

    [Fact]
    public void Renderers_join_while_enabled_and_active_and_leave_otherwise()
    {
        MeshRenderer a = null!, b = null!;
        SceneObject parent = null!;
        var (_, loop, scene) = MakeScene(s =>
        {
            parent = s.CreateObject("parent");
            // The two renderers cover two ways out of the registry: this one is switched off
            // through its parent, the other through its own Enabled flag.
            a = parent.AddChild("a").AddComponent<MeshRenderer>();
            b = s.CreateObject("b").AddComponent<MeshRenderer>();
        });
        var world = scene.Service<RenderWorld>();
        Assert.True(Contains(world.Renderers, a) && Contains(world.Renderers, b));

        parent.SetActive(false);
        b.Enabled = false;
        // No step runs between the change and this check, so leaving the registry has to take
        // effect at once; the same goes for rejoining below.
        Assert.Equal(0, world.Renderers.Count);

        parent.SetActive(true);
        Assert.True(Contains(world.Renderers, a));
        scene.Destroy(a.Object);
        loop.Step(1);
        Assert.Equal(0, world.Renderers.Count);
    }

    [Fact]
    public void Copies_of_a_template_register_on_their_own_and_fade_apart()
    {
        var mat = Material.Lit(Color.White);
        var template = SceneObject.CreateTemplate("shell");
        var r = template.AddComponent<MeshRenderer>();
        r.Material = mat;
        r.Mesh = MeshFactory.Cube();
        MeshRenderer first = null!, second = null!;
        var (_, loop, scene) = MakeScene(s =>
        {
            first = s.Copy(template).GetComponent<MeshRenderer>()!;
            // Copied from an object already in the scene, not from the template, so both sources
            // are covered.
            second = s.Copy(first.Object).GetComponent<MeshRenderer>()!;
        });
        var world = scene.Service<RenderWorld>();
        // The template has a renderer as well, so a count of 2 shows that it stays out of the
        // scene's registry.
        Assert.Equal(2, world.Renderers.Count);
        Assert.True(Contains(world.Renderers, first) && Contains(world.Renderers, second));

        first.Tint = Color.White.WithAlpha(0.25f);
        // The white material contributes an alpha of 1 and the tint 0.25. The second copy keeps 1
        // although both share one material, so the tint belongs to the renderer.
        Assert.Equal(0.25f, first.FinalColor.A);
        Assert.Equal(1f, second.FinalColor.A);
        Assert.Same(mat, second.Material);
    }

    [Fact]
    public void Main_camera_is_the_lowest_depth_main_one()
    {
        Camera overlay = null!, main = null!;
        var (_, _, scene) = MakeScene(s =>
        {
            overlay = s.CreateObject("overlay").AddComponent<Camera>();
            overlay.Depth = 5; overlay.IsMain = false;
            main = s.CreateObject("main").AddComponent<Camera>();
            main.Depth = 1;
        });
        Assert.Same(main, scene.Service<RenderWorld>().MainCamera);
        main.Enabled = false;
        // With the main camera disabled, a camera that is not marked as main is still returned in
        // place of none.
        Assert.Same(overlay, scene.Service<RenderWorld>().MainCamera);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        MeshRenderer r = null!;
        MakeScene(s =>
        {
            var o = s.CreateObject("box");
            o.Transform.Position = new Vector3(10, 0, 0);
            o.Transform.EulerAngles = new Vector3(0, 90, 0);
            r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Box(new Vector3(4, 1, 1));
        });
        // A quarter turn about Y swaps the X and Z extents, so the 4 x 1 x 1 box measures 1 x 1 x
        // 4 in the world, still centred on x = 10.
        var b = r.WorldBounds;
        Assert.Equal(1f, b.Size.X, 3);
        Assert.Equal(4f, b.Size.Z, 3);
        Assert.Equal(10f, b.Center.X, 3);
    }
}

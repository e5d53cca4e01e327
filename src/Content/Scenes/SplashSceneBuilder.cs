using System.Numerics;
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Scenes;

/// <summary>Our logo: a steel vault door that swings open on a spotlit wall, the name fading in, then the main menu.</summary>
public sealed class SplashSceneBuilder : ISceneBuilder
{
    public const float LogoSeconds = 2.5f;

    public void Build(Scene scene, object? prepared)
    {
        var lighting = scene.Service<SceneLighting>();
        lighting.Ambient = new Color(0.08f, 0.08f, 0.1f);
        lighting.FogDensity = 0f;

        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -6f);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = new Color(0.02f, 0.02f, 0.03f);

        var light = scene.CreateObject("Spot");
        light.Transform.Position = new Vector3(1.5f, 2f, -3f);
        var pl = light.AddComponent<PointLight>();
        pl.Color = new Color(1f, 0.92f, 0.8f);
        pl.Range = 12f;
        pl.Intensity = 1.6f;

        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 0.6f);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = MeshFactory.Box(new Vector3(12f, 8f, 0.4f), 0.2f);
        wr.Material = Material.Lit(Color.White, ProceduralTextures.Get("darkmarble"));

        // The door turns on a hinge at its left edge.
        var hinge = scene.CreateObject("Logo");
        hinge.Transform.Position = new Vector3(-1.3f, 0f, 0f);
        var door = scene.CreateObject("Door", hinge.Transform);
        door.Transform.LocalPosition = new Vector3(1.3f, 0f, 0f);
        door.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var steel = Material.Lit(Color.White, ProceduralTextures.Get("steel"));
        var dr = door.AddComponent<MeshRenderer>();
        dr.Mesh = MeshFactory.Cylinder(1.2f, 0.35f, 32);
        dr.Material = steel;
        var brass = Material.Lit(Color.White, ProceduralTextures.Get("brass"));
        var wheel = scene.CreateObject("Wheel", door.Transform);
        // Spokes on both faces, so the wheel shows whichever way the door is turned.
        for (int i = 0; i < 6; i++)
        {
            var spoke = scene.CreateObject("Spoke", wheel.Transform);
            spoke.Transform.LocalPosition = new Vector3(0f, i < 3 ? -0.22f : 0.22f, 0f);
            spoke.Transform.LocalRotation = MathX.Euler(0f, i * 60f, 0f);
            var sr = spoke.AddComponent<MeshRenderer>();
            sr.Mesh = MeshFactory.Box(new Vector3(1.4f, 0.08f, 0.08f));
            sr.Material = brass;
        }
        var anim = hinge.AddComponent<ClipAnimation>();
        // The wheel turns the bolts back, then the door swings a little way open.
        var open = ClipBuilder.Named("LogoOpen").Smooth()
            .Euler("Door/Wheel", (0f, Vector3.Zero), (1.2f, new Vector3(0f, 240f, 0f)))
            .Euler("", (0f, Vector3.Zero), (1.2f, Vector3.Zero), (2.4f, new Vector3(0f, 35f, 0f)))
            .Build();
        anim.AddClip(open);
        anim.DefaultClip = open;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = scene.CreateObject("Title", canvas.Transform);
        var text = title.AddComponent<UiText>();
        text.Text = "VAULTBREAK";
        text.FontSize = 72f;
        text.Alignment = TextAlign.MiddleCenter;
        text.Color = new Color(0.95f, 0.8f, 0.45f);
        var rect = title.GetComponent<UiRect>() ?? title.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 0.78f);
        rect.AnchorMax = new Vector2(1f, 0.95f);
        rect.SizeDelta = Vector2.Zero;

        // The splash component loads its scene the moment it starts, so it waits switched off until the logo has played.
        var splash = scene.CreateObject("Splash Video");
        splash.AddComponent<SplashVideo>().sceneToLoad = "MainMenu";
        splash.SetActive(false);
        var intro = scene.CreateObject("Splash").AddComponent<SplashIntro>();
        intro.splash = splash;
        // The menu's music is made (or read from the cache) behind the logo, on a quiet thread.
        GameSounds.WarmWhenAudible(scene.Runtime);
    }
}

/// <summary>Lets the logo play, then switches on the splash component, which moves on to the main menu.</summary>
public sealed class SplashIntro : Component
{
    public SceneObject? splash;

    protected override void BeforeFirstFrame() => StartRoutine(nameof(Play), Play());

    private System.Collections.IEnumerator Play()
    {
        yield return Wait.Seconds(SplashSceneBuilder.LogoSeconds);
        splash?.SetActive(true);
    }
}

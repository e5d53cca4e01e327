using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Desktop.TestScene;

/// <summary>
/// A small lit room for checking the renderer: a checked floor, a red box on the right (+X), a blue
/// one on the left, a green one ahead, a held gun on the first-person layer with a flashing muzzle
/// and its light, sparks, bullet marks, a line of text with a crosshair from the interface pass, a
/// canvas caption in cyan along the bottom, and a soft looping hum for the sound device.
/// </summary>
public static class TestSceneBuilder
{
    public const string SceneName = "TestScene";

    public static void Build(Scene s)
    {
        var lighting = s.Service<SceneLighting>();
        lighting.Ambient = new Color(0.18f, 0.18f, 0.22f);
        lighting.FogDensity = 0.03f;

        var camObj = s.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 2.2f, -7f);
        camObj.Transform.EulerAngles = new Vector3(12f, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = new Color(0.04f, 0.05f, 0.08f);

        var floor = s.CreateObject("Floor");
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = MeshFactory.Plane(30, 30, uvPerMeter: 0.5f);
        fr.Material = Material.Lit(Color.White, Checker("floor", new Color(0.55f, 0.55f, 0.5f), new Color(0.25f, 0.25f, 0.28f)));
        fr.Static = true;

        Box(s, "Right Box", new Vector3(2.5f, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.9f, 0.15f, 0.1f), 25f);
        Box(s, "Left Box", new Vector3(-2.5f, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.1f, 0.25f, 0.95f), -25f);
        Box(s, "Far Box", new Vector3(0, 1f, 5f), new Vector3(2f, 2f, 2f), new Color(0.15f, 0.8f, 0.25f), 0f);
        var wall = Box(s, "Back Wall", new Vector3(0, 2f, 9f), new Vector3(14f, 4f, 0.3f), new Color(0.6f, 0.6f, 0.62f), 0f);
        wall.GetComponent<MeshRenderer>()!.Static = true;

        var lamp = s.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0.5f, 3.5f, -1f);
        var lampLight = lamp.AddComponent<PointLight>();
        lampLight.Color = new Color(1f, 0.85f, 0.6f);
        lampLight.Intensity = 1.6f;
        lampLight.Range = 12f;
        // Hangs still: its light is baked into the floor and the back wall, and the flash adds to it while it shines.
        lampLight.Fixed = true;

        // The held gun: first-person layer, so it draws over the world.
        var gun = s.CreateObject("Gun", camObj.Transform);
        gun.Transform.LocalPosition = new Vector3(0.32f, -0.28f, 0.6f);
        var gr = gun.AddComponent<MeshRenderer>();
        gr.Mesh = MeshFactory.Box(new Vector3(0.09f, 0.12f, 0.55f));
        gr.Material = Material.Lit(new Color(0.2f, 0.2f, 0.22f));
        gr.Layer = RenderLayer.FirstPerson;

        var flash = s.CreateObject("Muzzle Flash", gun.Transform);
        flash.Transform.LocalPosition = new Vector3(0, 0.01f, 0.34f);
        var flr = flash.AddComponent<MeshRenderer>();
        flr.Mesh = MeshFactory.Quad(0.35f, 0.35f);
        flr.Material = Material.Glow(new Color(1f, 0.75f, 0.35f), Glow("flash"));
        flr.Layer = RenderLayer.FirstPerson;
        var flashLight = flash.AddComponent<PointLight>();
        flashLight.Color = new Color(1f, 0.6f, 0.25f);
        flashLight.Range = 6f;
        flash.AddComponent<Flicker>();

        s.CreateObject("Effects").AddComponent<EffectsDemo>();
        s.CreateObject("Label").AddComponent<TestOverlay>();

        camObj.AddComponent<AudioListener>();
        var hum = s.CreateObject("Hum").AddComponent<AudioSource>();
        // As long as a short music loop, so the recording hears it wrap round.
        hum.Clip = Tone("hum", 220f, 8f);
        hum.Volume = 0.25f;
        hum.Loop = true;
        hum.PlayOnEnable = true;

        BuildCanvas(s);
    }

    public const string CaptionText = "Canvas text through the interface";
    public static readonly Color CaptionColor = new(0.2f, 1f, 1f);

    private static void BuildCanvas(Scene s)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();
        var panel = s.CreateObject("Caption Panel", canvas.Transform);
        var pr = panel.AddComponent<UiRect>();
        pr.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        pr.Pivot = new Vector2(0.5f, 0f);
        pr.AnchoredPosition = new Vector2(0f, 24f);
        pr.SizeDelta = new Vector2(760f, 64f);
        panel.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.7f);
        var caption = s.CreateObject("Caption", panel.Transform);
        caption.AddComponent<UiRect>().Stretch();
        var text = caption.AddComponent<UiText>();
        text.Text = CaptionText;
        text.FontSize = 40f;
        text.Color = CaptionColor;
        text.Alignment = TextAlign.MiddleCenter;
    }

    /// <summary>A sine tone with a whole number of cycles, so it loops without a click.</summary>
    public static AudioClip Tone(string name, float hz, float seconds, int rate = 44100)
    {
        int n = (int)(rate * seconds);
        float cycles = MathF.Round(hz * seconds);
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.8f * MathF.Sin(2f * MathF.PI * cycles * i / n);
        return new AudioClip(name, samples, 1, rate);
    }

    private static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, Color color, float yaw)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = pos;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(size);
        r.Material = Material.Lit(color);
        return o;
    }

    public static Texture2D Checker(string name, Color a, Color b, int size = 64, int cells = 2)
    {
        var t = new Texture2D(name, size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    public static Texture2D Glow(string name, int size = 64)
    {
        var t = new Texture2D(name, size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float k = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(k, k, k, k));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Fires the test muzzle flash in short bursts.</summary>
public sealed class Flicker : Component
{
    private MeshRenderer? _renderer;
    private PointLight? _light;

    protected override void BeforeFirstFrame()
    {
        _renderer = GetComponent<MeshRenderer>();
        _light = GetComponent<PointLight>();
    }

    protected override void EveryFrame()
    {
        // On for a tenth of every quarter second, starting lit so a single frame shows it.
        float phase = Clock.GameTime % 0.25f;
        bool on = phase < 0.1f;
        if (_renderer != null) _renderer.Tint = on ? Color.White : Color.Clear;
        if (_light != null) _light.Intensity = on ? 2.5f : 0f;
    }
}

/// <summary>Sparks and bullet marks on the back wall.</summary>
public sealed class EffectsDemo : Component
{
    private float _next;
    private Texture2D? _mark;

    protected override void BeforeFirstFrame() => _mark = TestSceneBuilder.Glow("mark", 32);

    protected override void EveryFrame()
    {
        if (Clock.GameTime < _next) return;
        _next = Clock.GameTime + 0.3f;
        var hit = new Vector3(Random.Range(-4f, 4f), Random.Range(0.8f, 3.2f), 8.84f);
        Particles.For(Scene).Emit(ParticleBurst.Sparks, hit, -Vector3.UnitZ);
        Decals.For(Scene).Add(hit, -Vector3.UnitZ, 0.25f, _mark, 6f, new Color(0.05f, 0.05f, 0.05f, 0.9f));
    }
}

/// <summary>A label and a crosshair through the 2-D draw list.</summary>
public sealed class TestOverlay : Component
{
    protected override void OnInterfacePass()
    {
        var list = Runtime.TryService<DrawList2D>();
        var display = Runtime.TryService<Display>();
        if (list == null) return;
        float w = display?.Width ?? 1280, h = display?.Height ?? 720;
        list.Rect(new Vector2(16, 16), new Vector2(360, 44), new Color(0, 0, 0, 0.55f));
        list.Text("Vaultbreak renderer test", new Vector2(28, 22), new Vector2(340, 32), 26, new Color(1f, 0.95f, 0.8f), TextAlign.MiddleLeft);
        list.Rect(new Vector2(w / 2 - 10, h / 2 - 1), new Vector2(20, 2), Color.White);
        list.Rect(new Vector2(w / 2 - 1, h / 2 - 10), new Vector2(2, 20), Color.White);
    }
}

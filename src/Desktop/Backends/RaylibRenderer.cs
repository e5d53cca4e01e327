using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vaultbreak.Desktop.Backends.Lighting;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Camera = Vaultbreak.Engine.Rendering.Camera;
using Color = Vaultbreak.Engine.Core.Color;
using EBlend = Vaultbreak.Engine.Rendering.BlendMode;
using Material = Vaultbreak.Engine.Rendering.Material;
using Mesh = Vaultbreak.Engine.Rendering.Mesh;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Draws a scene into the window: each camera by depth (world, marks, see-through surfaces,
/// particles, the first-person layer over cleared depth, overlays), then the frame's 2-D list
/// (interface, overlays, popups). The view is built from our own left-handed matrices, so +X shows on the right
/// with no mirroring; front faces then come out clockwise on screen, hence the flipped face culling.
/// </summary>
public sealed unsafe class RaylibRenderer : ISceneRenderer, IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly SceneShader _shader;
    private readonly DepthShader _depth;
    private Raylib_cs.Material _depthMaterial;
    private readonly GpuResources _gpu = new();
    private readonly StaticBatches _static = new() { Cache = BakeCache.ForCurrentUser() };
    private readonly Painter2D _painter;
    private Raylib_cs.Material _material;
    // Raylib's own program, for pricing the baked one against it.
    private readonly Raylib_cs.Material _plainMaterial;
    private readonly SceneLighting _defaultLighting = new();

    private readonly List<Camera> _cameras = new();
    private readonly CameraDraws _draws = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly Vector3[] _lightPos = new Vector3[SceneShader.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[SceneShader.MaxLights];
    private readonly float[] _lightRange = new float[SceneShader.MaxLights];
    private readonly float[] _lightScore = new float[SceneShader.MaxLights];
    private readonly bool[] _lightFixed = new bool[SceneShader.MaxLights];
    private int _frameLights;
    private readonly int[] _uploadedMask = new int[SceneShader.ProgramCount];
    private readonly Vector3[] _drawLightPos = new Vector3[SceneShader.MaxLights];
    private readonly Vector3[] _drawLightColor = new Vector3[SceneShader.MaxLights];
    private readonly float[] _drawLightRange = new float[SceneShader.MaxLights];

    private readonly RenderScaler _scaler = new();
    private RenderTexture2D _target;
    private long _lastFrameStamp;
    private double _lastViewMs;

    private Frustum _frustum;
    private Vector3 _eye, _camRight, _camUp;
    private SceneLighting _lighting = null!;

    private readonly Func<Scene, DrawList2D> _compose;
    private static readonly Vector4 FullView = new(0, 0, 1, 1);

    /// <param name="compose">Builds the frame's 2-D list (interface, overlays, popups) once the 3-D view is drawn.</param>
    public RaylibRenderer(FontCache fonts, Func<Scene, DrawList2D> compose)
    {
        _shader = new SceneShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _plainMaterial = Raylib.LoadMaterialDefault();
        _depth = new DepthShader();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth.Shader;
        _painter = new Painter2D(fonts, _gpu);
        _compose = compose;
    }

    /// <summary>Text sizes in the window's font, for the interface's layout.</summary>
    public ITextMeasurer TextMeasurer => _painter;
    public int DrawCalls { get; private set; }
    /// <summary>Last frame's lit draws by how many point lights reached them (a diagnostic for the bench).</summary>
    public int[] LitDrawsByLightCount { get; } = new int[SceneShader.MaxLights + 1];
    /// <summary>Last frame's baked static draws by how many passing lights (muzzle flashes) reached them.</summary>
    public int[] BakedDrawsByLightCount { get; } = new int[SceneShader.MaxPassingLights + 1];
    /// <summary>
    /// Lay down the opaque world's depth before shading it. Off by default: with the static world's
    /// light baked, shading a hidden pixel costs less than drawing the world twice.
    /// </summary>
    public bool DepthPrepass { get; set; }
    /// <summary>
    /// Hand the queued draws to the driver after the depth pass and every so many draws (0: only at the
    /// end of the frame). A CPU rasteriser starts on a batch only once it is handed over, so without
    /// this its threads wait while the frame is recorded and the main thread waits while they draw it;
    /// a graphics card needs none of it. On by default when the window draws on the CPU.
    /// </summary>
    public int HandOverEvery { get; set; } = RaylibWindow.DrawsOnCpu ? DefaultHandOver : 0;
    internal const int DefaultHandOver = 64;
    public int StaticBatchCount => _static.All.Count;
    /// <summary>Milliseconds the last static rebuild (merge and light bake) took.</summary>
    public double StaticBuildMs => _static.LastBuildMs;
    public (int Merged, int Baked) StaticVertices => (_static.MergedVertices, _static.BakedVertices);
    public int StaticRebuilds => _static.Rebuilds;
    /// <summary>Baked batches whose light never reaches the roll-off (drawn with the plain program while no passing light reaches them).</summary>
    public int DimBatches
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _static.All.Count; i++) if (_static.All[i].Baked && _static.All[i].Brightest <= SceneShader.RollOffStart) n++;
            return n;
        }
    }
    /// <summary>Where baked static lighting is kept between runs; null bakes at every level load.</summary>
    internal BakeCache? BakeCache { get => _static.Cache; set => _static.Cache = value; }
    /// <summary>Invoked after the 3-D view and the 2-D list, before the frame is shown.</summary>
    public Action? AfterScene { get; set; }

    /// <summary>
    /// The 3-D view's size against the window, in (0, 1]; null (the default) picks it from the frame
    /// time, stepping down while more than a fifth of frames clearly miss 60 a second. The interface is always
    /// drawn at full size.
    /// </summary>
    public float? RenderScale { get => _scaler.Fixed; set => _scaler.Fixed = value; }
    /// <summary>
    /// The automatic scale is fed the frame times by <see cref="FrameTook"/> instead of timing the gaps
    /// between frames itself (a bench that draws other things between the game's frames).
    /// </summary>
    internal bool FrameTimesFromCaller { get; set; }
    internal void FrameTook(double frameMs) => _scaler.Observe(frameMs, _lastViewMs);
    /// <summary>The scale the last frame was drawn at.</summary>
    public float CurrentRenderScale { get; private set; } = 1f;

    /// <summary>Which parts of the frame are drawn (all of them in the game; a bench leaves some out to price them).</summary>
    internal FrameParts Parts { get; set; } = FrameParts.All;
    private DrawList2D? _lastInterface;
    private bool _allProgramsMade;
    private int _framesDrawn;
    /// <summary>The interface as the last frame composed it.</summary>
    internal DrawList2D? LastInterface => _lastInterface;

    /// <summary>Draws the last frame's scene again, its interface as it was composed (a bench prices parts of one frame this way).</summary>
    internal void RenderAgain(Scene scene) => Render(scene, _lastInterface);

    public void Render(Scene scene) => Render(scene, null);

    private void Render(Scene scene, DrawList2D? composed)
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastFrameStamp != 0 && !FrameTimesFromCaller) _scaler.Observe(Stopwatch.GetElapsedTime(_lastFrameStamp, now).TotalMilliseconds, _lastViewMs);
        _lastFrameStamp = now;
        DrawCalls = 0;
        Array.Clear(LitDrawsByLightCount);
        Array.Clear(BakedDrawsByLightCount);
        Raylib.BeginDrawing();
        var world = scene.TryService<RenderWorld>();
        if (world != null) DrawView(world, scene);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        _lastViewMs = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
        if (scene.Runtime.TryService<Display>() is { } display) display.ViewScale = world != null ? CurrentRenderScale : null;
        if ((Parts & FrameParts.Interface) != 0)
        {
            var list = composed ?? _compose(scene);
            _lastInterface = list;
            _painter.PaintText = (Parts & FrameParts.InterfaceText) != 0;
            _painter.PaintShapes = (Parts & FrameParts.InterfaceShapes) != 0;
            _painter.Paint(list, RaylibInputSource.PixelScale());
        }
        AfterScene?.Invoke();
        Raylib.EndDrawing();
        MakeAProgramAhead();
    }

    // One program a frame, from the splash on, until all are made: each costs a few milliseconds on a
    // software rasteriser (more with its shader cache empty), and a fight that first meets a light
    // count would otherwise stall for it. The time goes to no frame's account in the automatic scale.
    private void MakeAProgramAhead()
    {
        // Not the first frame, so nothing stands between the start and the first picture.
        if (_allProgramsMade || _framesDrawn++ == 0) return;
        long started = Stopwatch.GetTimestamp();
        _allProgramsMade = !_shader.MakeNext();
        if (_lastFrameStamp != 0) _lastFrameStamp += Stopwatch.GetTimestamp() - started;
    }

    private void DrawView(RenderWorld world, Scene scene)
    {
        _lighting = scene.TryService<SceneLighting>() ?? _defaultLighting;
        _cameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++) _cameras.Add(world.Cameras[i]);
        _cameras.Sort(ByDepth);
        // Every full clear costs a frame's worth of pixels on a CPU rasteriser: the window needs none when
        // the first camera paints all of it, or when the smaller view is stretched over all of it.
        bool covered = _cameras.Count > 0 && _cameras[0].Clear == CameraClear.Color && _cameras[0].Viewport == FullView;
        float scale = _scaler.Scale;
        bool scaled = scale < 0.999f;
        if (!covered && !scaled) Raylib.ClearBackground(Raylib_cs.Color.Black);
        _static.Update(world.Renderers, world.Lights, _lighting, _gpu);
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        CurrentRenderScale = scaled ? scale : 1f;
        if (scaled)
        {
            // Fewer pixels to shade: the view goes into a smaller target, stretched over the window below.
            int tw = Math.Max(1, (int)(rw * scale)), th = Math.Max(1, (int)(rh * scale));
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(_target);
            if (!covered) Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var cam in _cameras) RenderCamera(scene, world, cam, tw, th, tw, th);
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
            foreach (var cam in _cameras) RenderCamera(scene, world, cam, rw, rh, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The automatic scale judges the view by how long it takes to draw; a CPU rasteriser draws it on
        // its own threads, so wait for them here, where the view's cost ends and the interface's begins.
        if (RenderScale == null && RaylibWindow.DrawsOnCpu) { Rlgl.DrawRenderBatchActive(); GlInfo.Finish(); }
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    // rw x rh: the surface drawn into; sw x sh: the same surface in scissor units (screen points for the window).
    private void RenderCamera(Scene scene, RenderWorld world, Camera cam, int rw, int rh, int sw, int sh)
    {
        var saved = BeginCamera(world, cam, rw, rh, sw, sh, out var view, out var proj, out float aspect);
        _draws.Collect(cam, _frustum, _eye, _static.All, world.Renderers);
        if (Parts != FrameParts.All) LeaveOutParts();
        DrawOpaquePass();
        if ((Parts & FrameParts.Effects) != 0) DrawSeeThroughPass(scene);
        if ((Parts & FrameParts.FirstPerson) != 0) DrawFirstPersonPass(cam, view, aspect);
        DrawOverlayPass(view, proj);
        EndCamera(saved, rw, rh);
    }

    // Viewport, scissor, clear, matrices, culling volume and the frame's lights for one camera.
    private (Matrix4x4 Projection, Matrix4x4 Modelview) BeginCamera(RenderWorld world, Camera cam, int rw, int rh, int sw, int sh,
        out Matrix4x4 view, out Matrix4x4 proj, out float aspect)
    {
        var rect = cam.PixelRect(new Vector2(rw, rh));
        var srect = cam.PixelRect(new Vector2(sw, sh));
        int vx = (int)rect.X, vy = (int)rect.Y, vw = (int)rect.Z, vh = (int)rect.W;
        aspect = rect.Z / rect.W;

        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)srect.X, (int)srect.Y, (int)srect.Z, (int)srect.W);
        Rlgl.Viewport(vx, rh - vy - vh, vw, vh);

        if (cam.Clear == CameraClear.Color) Raylib.ClearBackground(RaylibColors.ToRaylib(cam.ClearColor.WithAlpha(1f)));
        else if (cam.Clear == CameraClear.DepthOnly) ClearDepth();

        view = cam.ViewMatrix;
        var rot = cam.Transform.Rotation;
        _eye = cam.Transform.Position;
        _camRight = Vector3.Transform(Vector3.UnitX, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        var camProj = cam.ProjectionMatrix(aspect);
        proj = IntoDepthRange(camProj, FirstPersonDepthEnd, 1f);
        SetMatrices(view, proj);
        _frustum = Frustum.FromViewProjection(view * camProj);
        SetFrameUniforms(world);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        return saved;
    }

    private void EndCamera((Matrix4x4 Projection, Matrix4x4 Modelview) saved, int rw, int rh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.Modelview);
    }

    private void LeaveOutParts()
    {
        bool world = (Parts & FrameParts.World) != 0, figures = (Parts & FrameParts.Figures) != 0;
        _draws.Opaques.RemoveAll(o => o.Baked || o.World == Matrix4x4.Identity ? !world : !figures);
    }

    private void DrawOpaquePass()
    {
        if (DepthPrepass) { DrawDepth(); HandOver(); }
        int sinceHandOver = 0;
        foreach (var o in _draws.Opaques)
        {
            DrawMesh(o.Mesh, o.Material, o.Color, o.World, o.Bounds, o.Baked, o.Brightest);
            if (HandOverEvery > 0 && ++sinceHandOver >= HandOverEvery) { HandOver(); sinceHandOver = 0; }
        }
    }

    // Marks, see-through surfaces and particles test depth but leave it as the opaque world laid it.
    private void DrawSeeThroughPass(Scene scene)
    {
        Rlgl.DisableDepthMask();
        DrawDecals(scene);
        foreach (var (_, r) in _draws.SeeThrough) DrawRenderer(r);
        DrawParticles(scene);
        Rlgl.EnableDepthMask();
    }

    private void DrawFirstPersonPass(Camera cam, in Matrix4x4 view, float aspect)
    {
        if (_draws.FirstPerson.Count == 0) return;
        // The held weapon gets a near plane of its own and the front of the depth range, in front of
        // anything in the world, so walls never cut it and the depth buffer needs no second clear.
        var fpProj = IntoDepthRange(Camera.Perspective(cam.FirstPersonFov, aspect, cam.FirstPersonNearClip, MathF.Max(cam.FirstPersonNearClip * 2f, 50f)),
            -1f, FirstPersonDepthEnd);
        SetMatrices(view, fpProj);
        DrawLayer(_draws.FirstPerson);
    }

    private void DrawOverlayPass(in Matrix4x4 view, in Matrix4x4 proj)
    {
        if (_draws.Overlay.Count == 0) return;
        SetMatrices(view, proj);
        Rlgl.DisableDepthTest();
        DrawLayer(_draws.Overlay);
        Rlgl.EnableDepthTest();
    }

    private void HandOver()
    {
        if (HandOverEvery <= 0) return;
        Rlgl.DrawRenderBatchActive();
        GlInfo.Flush();
    }

    private void DrawDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var o in _draws.Opaques)
        {
            var chunks = _gpu.Mesh(o.Mesh);
            if (chunks.Length == 0) continue;
            if (o.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            var m = Matrix4x4.Transpose(o.World);
            foreach (var c in chunks) Raylib.DrawMesh(c, _depthMaterial, m);
            if (o.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawLayer(List<MeshRenderer> list)
    {
        foreach (var r in list) if (!r.Material!.IsTransparent) DrawRenderer(r);
        Rlgl.DisableDepthMask();
        foreach (var r in list) if (r.Material!.IsTransparent) DrawRenderer(r);
        Rlgl.EnableDepthMask();
    }

    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    // The depth range's share kept for the first-person layer; the world's depth takes the rest.
    private const float FirstPersonDepthEnd = -0.98f;

    /// <summary>The projection with its depth squeezed from -1..1 into <paramref name="near"/>..<paramref name="far"/>.</summary>
    internal static Matrix4x4 IntoDepthRange(Matrix4x4 p, float near, float far)
    {
        // Row vectors: clip z is the third column. New z = s z + o w maps depth d to s d + o.
        float s = (far - near) * 0.5f, o = (far + near) * 0.5f;
        p.M13 = s * p.M13 + o * p.M14;
        p.M23 = s * p.M23 + o * p.M24;
        p.M33 = s * p.M33 + o * p.M34;
        p.M43 = s * p.M43 + o * p.M44;
        return p;
    }

    private static void SetMatrices(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        // Raylib's matrices are the transpose of our row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private void SetFrameUniforms(RenderWorld world)
    {
        int count = PickLights(world.Lights);
        var l = _lighting;
        _shader.SetFrame(_eye, Rgb(l.Ambient), Vector3.Normalize(l.MoonDirection), Rgb(l.MoonColor) * l.MoonIntensity,
            Rgb(l.FogColor), l.FogDensity);
        _frameLights = count;
        // The frame's lights are new: every program's lights are stale.
        Array.Fill(_uploadedMask, -1);
    }

    // Picks the program for the surface and hands it only the frame's lights whose range reaches the box:
    // for a baked batch only the passing ones, since the fixed lamps are in its colours already.
    private void UseLitProgram(in Bounds b, bool baked, bool shiny, bool twoSided, bool plain)
    {
        int mask = 0, n = 0, most = baked ? SceneShader.MaxPassingLights : SceneShader.MaxLights;
        int lights = (Parts & FrameParts.Lamps) != 0 ? _frameLights : 0;
        for (int i = 0; i < lights && n < most; i++)
        {
            if (baked && _lightFixed[i]) continue;
            var p = _lightPos[i];
            var nearest = Vector3.Clamp(p, b.Min, b.Max);
            if (Vector3.DistanceSquared(p, nearest) < _lightRange[i] * _lightRange[i]) { mask |= 1 << i; n++; }
        }
        (baked ? BakedDrawsByLightCount : LitDrawsByLightCount)[n]++;
        // A passing light may lift a plain surface into the roll-off: it then takes the full program.
        var program = new ShadeProgram(baked ? ShadeKind.Baked : ShadeKind.Lit, n, shiny && !baked, twoSided, Plain: plain && n == 0);
        _shader.Use(program);
        // Each program keeps the lights it was last given.
        int slot = SceneShader.Slot(program);
        if (_uploadedMask[slot] == mask) return;
        _uploadedMask[slot] = mask;
        n = 0;
        for (int i = 0; i < _frameLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _drawLightPos[n] = _lightPos[i]; _drawLightColor[n] = _lightColor[i]; _drawLightRange[n] = _lightRange[i];
            n++;
        }
        _shader.SetLights(n, _drawLightPos, _drawLightColor, _drawLightRange);
    }

    // Keeps the lights that matter most here: bright, wide and near, and within the view.
    private int PickLights(Registry<PointLight> lights)
    {
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Intensity <= 0f || light.Range <= 0f) continue;
            var pos = light.Transform.Position;
            if (!_frustum.Intersects(pos, light.Range)) continue;
            float beyond = MathF.Max(0f, Vector3.Distance(pos, _eye) - light.Range);
            float score = light.Intensity * light.Range / (1f + beyond * beyond);
            // A passing light is the only light the baked static world gets per pixel: it keeps its place before any lamp.
            if (!light.Fixed) score *= 1e4f;
            int slot = count;
            if (count == SceneShader.MaxLights)
            {
                slot = 0;
                for (int k = 1; k < count; k++) if (_lightScore[k] < _lightScore[slot]) slot = k;
                if (_lightScore[slot] >= score) continue;
            }
            else count++;
            _lightScore[slot] = score;
            _lightPos[slot] = pos;
            _lightColor[slot] = Rgb(light.Color) * light.Intensity;
            _lightRange[slot] = light.Range;
            _lightFixed[slot] = light.Fixed;
        }
        return count;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.Transform.WorldMatrix;
        DrawMesh(r.Mesh!, r.Material!, r.FinalColor, m, r.Mesh!.Bounds.Transformed(m), baked: false);
    }

    private void DrawMesh(Mesh mesh, Material mat, Color color, in Matrix4x4 world, in Bounds bounds, bool baked, float brightest = float.MaxValue)
    {
        var chunks = _gpu.Mesh(mesh);
        if (chunks.Length == 0) return;
        if (mat.Unlit) _shader.Use(ShadeProgram.Unlit(mat.Blend == EBlend.Additive));
        else
        {
            // Colour channels are at most 1, so light at or below the roll-off's start keeps every pixel below it.
            bool plain = baked && mat.Emission == Color.Black && color.R <= 1f && color.G <= 1f && color.B <= 1f && brightest <= SceneShader.RollOffStart;
            UseLitProgram(bounds, baked, mat.Specular > 0f, mat.DoubleSided, plain);
        }
        _material.Shader = baked && (Parts & FrameParts.BakedShading) == 0 ? _plainMaterial.Shader : _shader.Shader;
        var texture = mat.Texture != null ? _gpu.Texture(mat.Texture) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        _material.Maps[0].Texture = texture;
        _material.Maps[0].Color = RaylibColors.ToRaylib(color);
        _shader.SetSurface(Rgb(mat.Emission), new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y), mat.Specular);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (mat.Blend != EBlend.Opaque) Raylib.BeginBlendMode(mat.Blend == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        var m = Matrix4x4.Transpose(world);
        foreach (var c in chunks) { Raylib.DrawMesh(c, _material, m); DrawCalls++; }
        if (mat.Blend != EBlend.Opaque) Raylib.EndBlendMode();
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawDecals(Scene scene)
    {
        var decals = scene.TryService<Decals>();
        if (decals == null || decals.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < decals.Count; i++)
        {
            ref readonly var d = ref decals[i];
            float a = decals.Opacity(d);
            if (a <= 0f || !_frustum.Intersects(d.Position, d.Size)) continue;
            var up = MathF.Abs(d.Normal.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitZ;
            var right = Vector3.Normalize(Vector3.Cross(d.Normal, up));
            var along = Vector3.Cross(right, d.Normal);
            if (d.Spin != 0f)
            {
                var q = Quaternion.CreateFromAxisAngle(d.Normal, d.Spin * MathX.Deg2Rad);
                right = Vector3.Transform(right, q); along = Vector3.Transform(along, q);
            }
            Quad(d.Texture, d.Position, right * (d.Size * 0.5f), along * (d.Size * 0.5f), d.Color.WithAlpha(d.Color.A * a));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Scene scene)
    {
        var particles = scene.TryService<Particles>();
        if (particles == null || particles.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? EBlend.Alpha : EBlend.Additive;
            Raylib.BeginBlendMode(pass == 0 ? Raylib_cs.BlendMode.Alpha : Raylib_cs.BlendMode.Additive);
            for (int i = 0; i < particles.Count; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Blend != blend && !(pass == 0 && p.Blend == EBlend.Opaque)) continue;
                if (!particles.Evaluate(p, out var pos, out float size, out var color)) continue;
                if (!_frustum.Intersects(pos, size)) continue;
                float f = _lighting.FogDensity * Vector3.Distance(pos, _eye);
                float fog = MathF.Exp(-f * f);
                color = blend == EBlend.Additive ? color * new Color(fog, fog, fog, 1f) : color.WithAlpha(color.A * fog);
                Quad(null, pos, _camRight * (size * 0.5f), _camUp * (size * 0.5f), color);
            }
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void Quad(Vaultbreak.Engine.Rendering.Texture2D? texture, Vector3 c, Vector3 r, Vector3 u, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture != null ? _gpu.Texture(texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var rc = RaylibColors.ToRaylib(color);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(0, 1); V(c - r - u);
        Rlgl.TexCoord2f(1, 1); V(c + r - u);
        Rlgl.TexCoord2f(1, 0); V(c + r + u);
        Rlgl.TexCoord2f(0, 0); V(c - r + u);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _gpu.Dispose();
        _shader.Dispose();
        _depth.Dispose();
        _painter.Dispose();
    }
}

/// <summary>The parts of a frame the renderer draws; a bench draws a frame again without some to see what each costs.</summary>
[Flags]
internal enum FrameParts
{
    None = 0,
    /// <summary>The static batches.</summary>
    World = 1,
    /// <summary>Opaque renderers that are not batched: figures, moving props.</summary>
    Figures = 2,
    /// <summary>Marks, see-through surfaces and particles.</summary>
    Effects = 4,
    FirstPerson = 8,
    Interface = 16,
    /// <summary>Point lights per pixel (off: lit surfaces take ambient and moonlight only).</summary>
    Lamps = 32,
    /// <summary>The static world's own program (off: raylib's plain one, which shows the baked colours without fog or roll-off).</summary>
    BakedShading = 64,
    /// <summary>Within the interface: its texts, and its boxes and images.</summary>
    InterfaceText = 128,
    InterfaceShapes = 256,
    All = World | Figures | Effects | FirstPerson | Interface | Lamps | BakedShading | InterfaceText | InterfaceShapes,
}

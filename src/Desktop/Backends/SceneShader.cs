using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vaultbreak.Desktop.Backends.Lighting;

namespace Vaultbreak.Desktop.Backends;

/// <summary>How a surface is shaded: what its program is compiled for.</summary>
internal enum ShadeKind { Lit, Baked, Unlit }

/// <summary>
/// One program of the scene shader: its kind, the point lights it adds per pixel, and its finish.
/// Lit surfaces (figures, held guns, moving props) get ambient and moonlight per vertex and the
/// lamps per pixel; baked ones (static batches) bring all fixed light in their vertex colours and
/// add only passing lights; unlit ones take their colour as it is.
/// </summary>
/// <para>A plain baked program leaves out the roll-off and emission, for surfaces whose baked light
/// never comes near the roll-off and that glow with nothing of their own: the same picture for less.</para>
internal readonly record struct ShadeProgram(ShadeKind Kind, int Lights = 0, bool Shiny = false, bool TwoSided = false, bool Additive = false, bool Plain = false)
{
    public static ShadeProgram Unlit(bool additive) => new(ShadeKind.Unlit, Additive: additive);
}

/// <summary>
/// The scene shader, compiled once per feature set instead of branching per pixel: a software
/// rasteriser pays for every light a program could handle and for every branch it might take, used
/// or not. So each light count, finish (highlights or matte), two-sidedness and kind has a program
/// of its own, made on first use. Fog, ambient and moonlight are worked out per vertex.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public const int MaxLights = 8;
    /// <summary>Passing lights a baked draw takes at most; the fixed ones are already in its colours.</summary>
    public const int MaxPassingLights = 4;

    private const string VertexTemplate = """
        #version 330
        #define KIND {0}
        #define TWO_SIDED {1}
        #define LIGHTS {2}
        #define PLAIN {4}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform vec3 ambient;
        uniform vec3 moonDir;
        uniform vec3 moonColor;
        uniform vec3 fogColor;
        out vec2 fragTexCoord;
        #if PLAIN
        // A plain surface is texture times light plus haze: the fog folded in here, once a vertex.
        out vec3 fragHaze;
        #else
        out float fragFog;
        #endif
        #if KIND == 0
        out vec4 fragColor;
        #endif
        #if KIND != 2
        out vec3 fragLight;
        #endif
        #if LIGHTS > 0
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        // The depth pass computes the same position; both must land on the very same depths.
        invariant gl_Position;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPos - world;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            float fog = exp(-fogDensity * fogDensity * dot(toEye, toEye));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            #if TWO_SIDED
            if (dot(n, toEye) < 0.0) n = -n;
            #endif
            #if KIND == 0
            // The surface colour rides on the vertex colour, so the pixel stage multiplies once.
            fragColor = vertexColor * colDiffuse;
            fragLight = ambient + moonColor * max(dot(n, -moonDir), 0.0);
            #elif KIND == 1
            // Baked light, stored by its square root so dim light keeps its steps.
            fragLight = vertexColor.rgb * vertexColor.rgb * {3};
            #if LIGHTS == 0
            // No light is added per pixel: the surface colour goes into the light here.
            fragLight *= colDiffuse.rgb;
            #endif
            #endif
            #if PLAIN
            fragLight *= fog;
            fragHaze = fogColor * (1.0 - fog);
            #else
            fragFog = fog;
            #endif
            #if LIGHTS > 0
            fragPosition = world;
            fragNormal = n;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentTemplate = """
        #version 330
        #define KIND {0}
        #define LIGHTS {1}
        #define SHINY {2}
        #define ADDITIVE {3}
        #define PLAIN {4}
        in vec2 fragTexCoord;
        #if PLAIN
        in vec3 fragHaze;
        #else
        in float fragFog;
        #endif
        #if KIND == 0
        in vec4 fragColor;
        #endif
        #if KIND != 2
        in vec3 fragLight;
        #endif
        #if LIGHTS > 0
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec3 lightPos[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform float lightRange[LIGHTS];
        #endif
        #if SHINY
        uniform vec3 viewPos;
        uniform float specular;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            #if PLAIN
            // Every term but the texture was worked out per vertex: one multiply-add a channel.
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * fragLight + fragHaze, 1.0);
            #else
            #if KIND == 0
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            #elif KIND == 1 && LIGHTS == 0
            vec4 base = texture(texture0, fragTexCoord);
            base.a *= colDiffuse.a;
            #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            #endif
            vec3 rgb = base.rgb;
            #if KIND != 2
            vec3 light = fragLight;
            #if LIGHTS > 0
            vec3 n = normalize(fragNormal);
            #if SHINY
            vec3 v = normalize(viewPos - fragPosition);
            #endif
            // A fixed count, unrolled by the compiler: the renderer picks the program with as many
            // lights as reach the draw.
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 d = lightPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                fall *= fall;
                vec3 l = d / max(dist, 1e-4);
                float facing = dot(n, l);
                float diffuse = max(facing, 0.0);
                #if SHINY
                // The highlight's power of 24 by squaring (x^16 * x^8): pow is dear on a software rasteriser.
                float h = max(dot(n, normalize(l + v)), 0.0);
                float h2 = h * h; float h4 = h2 * h2; float h8 = h4 * h4;
                diffuse += h8 * h8 * h8 * specular * step(0.0, facing);
                #endif
                light += lightColor[i] * diffuse * fall;
            }
            #endif
            rgb *= light;
            // Bright light rolls off towards white instead of clipping flat, so a muzzle flash lifts a
            // wall and its grain still shows.
            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, vec3(0.8)) + over / (1.0 + over * 5.0);
            #endif
            rgb += emission;
            #if ADDITIVE
            // Additive surfaces fade to nothing in fog instead of to the fog colour.
            rgb *= fragFog;
            #else
            rgb = mix(fogColor, rgb, fragFog);
            #endif
            finalColor = vec4(rgb, base.a);
            #endif
        }
        """;

    private sealed class Variant
    {
        public Shader Shader;
        public int ViewPos, Ambient, MoonDir, MoonColor, FogColor, FogDensity;
        public int Emission, UvTransform;
        public int LightPos, LightColor, LightRange, Specular;
        // Last values sent, so unchanged per-draw uniforms cost nothing.
        public Vector3 LastEmission = new(-1);
        public float LastSpecular = -1f;
        public Vector4 LastUv = new(float.NaN);
        // The frame whose eye, sky and fog it was last given.
        public int FrameSent = -1;
    }

    private readonly Variant?[] _variants = new Variant?[ProgramCount];
    private readonly List<Variant> _made = new();
    private Variant _current;
    private int _frame;
    private int _nextToMake;
    private Vector3 _eye, _ambient, _moonDir, _moonColor, _fogColor;
    private float _fogDensity;

    // Lit: light counts x shiny x two-sided; baked: passing light counts x two-sided x plain; unlit: additive or not.
    private const int LitPrograms = (MaxLights + 1) * 4, BakedPrograms = (MaxPassingLights + 1) * 4;
    public const int ProgramCount = LitPrograms + BakedPrograms + 2;

    /// <summary>Baked light at or below this never reaches the roll-off: such surfaces may draw plain.</summary>
    public const float RollOffStart = 0.8f;

    /// <summary>Where a program sits among all of them (the renderer keeps per-program state by it).</summary>
    public static int Slot(ShadeProgram p)
    {
        int two = p.TwoSided ? 1 : 0;
        return p.Kind switch
        {
            ShadeKind.Lit => (Math.Clamp(p.Lights, 0, MaxLights) * 2 + (p.Shiny ? 1 : 0)) * 2 + two,
            ShadeKind.Baked => LitPrograms + (Math.Clamp(p.Lights, 0, MaxPassingLights) * 2 + two) * 2 + (p.Plain ? 1 : 0),
            _ => LitPrograms + BakedPrograms + (p.Additive ? 1 : 0),
        };
    }

    /// <summary>The program last chosen; give it to the material before drawing.</summary>
    public Shader Shader => _current.Shader;

    public SceneShader()
    {
        // The programs nearly every frame needs are made up front, so a missing OpenGL 3.3 shows at once.
        _current = Make(new ShadeProgram(ShadeKind.Lit));
        Make(new ShadeProgram(ShadeKind.Baked));
        Make(ShadeProgram.Unlit(false));
    }

    public static string VertexSource(ShadeProgram p) => VertexTemplate
        .Replace("{0}", Num((int)p.Kind)).Replace("{1}", Flag(p.TwoSided && p.Kind != ShadeKind.Unlit))
        .Replace("{2}", Num(p.Kind == ShadeKind.Unlit ? 0 : p.Lights)).Replace("{3}", LightBaker.MaxLight.ToString("0.0#", CultureInfo.InvariantCulture))
        .Replace("{4}", Flag(IsPlain(p)));

    public static string FragmentSource(ShadeProgram p) => FragmentTemplate
        .Replace("{0}", Num((int)p.Kind)).Replace("{1}", Num(p.Kind == ShadeKind.Unlit ? 0 : p.Lights))
        .Replace("{2}", Flag(p.Shiny && p.Kind == ShadeKind.Lit && p.Lights > 0)).Replace("{3}", Flag(p.Additive && p.Kind == ShadeKind.Unlit))
        .Replace("{4}", Flag(IsPlain(p)));

    // Plain only where nothing is added per pixel.
    private static bool IsPlain(ShadeProgram p) => p.Plain && p.Kind == ShadeKind.Baked && p.Lights == 0;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Flag(bool v) => v ? "1" : "0";

    private Variant Make(ShadeProgram p)
    {
        int slot = Slot(p);
        if (_variants[slot] is { } made) return made;
        var shader = Raylib.LoadShaderFromMemory(VertexSource(p), FragmentSource(p));
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The scene shader ({p}) did not compile (is OpenGL 3.3 available?).");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        var v = new Variant
        {
            Shader = shader,
            ViewPos = Loc("viewPos"), Ambient = Loc("ambient"), MoonDir = Loc("moonDir"), MoonColor = Loc("moonColor"),
            FogColor = Loc("fogColor"), FogDensity = Loc("fogDensity"), Emission = Loc("emission"), UvTransform = Loc("uvTransform"),
            LightPos = Loc("lightPos"), LightColor = Loc("lightColor"), LightRange = Loc("lightRange"), Specular = Loc("specular"),
        };
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        shader.Locs[(int)ShaderLocationIndex.VectorView] = v.ViewPos;
        v.Shader = shader;
        _variants[slot] = v;
        _made.Add(v);
        return v;
    }

    // Every program a frame can ask for, the commonest first: what the renderer draws the world and
    // the figures with before the rarer light counts.
    private static readonly ShadeProgram[] Everything = AllPrograms();

    private static ShadeProgram[] AllPrograms()
    {
        var all = new List<ShadeProgram>();
        foreach (bool two in (bool[])[false, true])
        {
            all.Add(new ShadeProgram(ShadeKind.Baked, 0, TwoSided: two, Plain: true));
            for (int n = 0; n <= MaxPassingLights; n++) all.Add(new ShadeProgram(ShadeKind.Baked, n, TwoSided: two));
        }
        all.Add(ShadeProgram.Unlit(true));
        for (int n = 0; n <= MaxLights; n++)
            foreach (bool shiny in (bool[])[false, true])
                foreach (bool two in (bool[])[false, true])
                    all.Add(new ShadeProgram(ShadeKind.Lit, n, shiny, two));
        return all.ToArray();
    }

    /// <summary>
    /// Makes one program no frame has asked for yet; false once all are made. Called between frames,
    /// so a light count first seen in a fight does not stall that frame compiling its program.
    /// </summary>
    public bool MakeNext()
    {
        while (_nextToMake < Everything.Length)
        {
            var p = Everything[_nextToMake++];
            if (_variants[Slot(p)] != null) continue;
            Make(p);
            return true;
        }
        return false;
    }

    /// <summary>Programs made so far.</summary>
    public int Made => _made.Count;
    public static int UsablePrograms => Everything.Length;

    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 moonDir, Vector3 moonColor, Vector3 fogColor, float fogDensity)
    {
        (_eye, _ambient, _moonDir, _moonColor, _fogColor, _fogDensity) = (eye, ambient, moonDir, moonColor, fogColor, fogDensity);
        _frame++;
    }

    // A program learns the frame's eye, sky and fog when first used in it, so programs a frame leaves
    // alone cost it nothing.
    private void SendFrame(Variant v)
    {
        if (v.FrameSent == _frame) return;
        v.FrameSent = _frame;
        Send(v.Shader, v.ViewPos, _eye);
        Send(v.Shader, v.Ambient, _ambient);
        Send(v.Shader, v.MoonDir, _moonDir);
        Send(v.Shader, v.MoonColor, _moonColor);
        Send(v.Shader, v.FogColor, _fogColor);
        if (v.FogDensity >= 0) Raylib.SetShaderValue(v.Shader, v.FogDensity, _fogDensity, ShaderUniformDataType.Float);
    }

    // Programs compiled without a uniform report it missing (-1): nothing to send then.
    private static void Send(Shader s, int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>Makes <paramref name="p"/> the current program (compiling it on first use).</summary>
    public void Use(ShadeProgram p)
    {
        _current = _variants[Slot(p)] ?? Make(p);
        SendFrame(_current);
    }

    /// <summary>The point lights the current program adds, as many as it was made for.</summary>
    public void SetLights(int lightCount, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> color, ReadOnlySpan<float> range)
    {
        var v = _current;
        if (lightCount <= 0 || v.LightPos < 0) return;
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(v.Shader, v.LightPos, p, ShaderUniformDataType.Vec3, lightCount);
        fixed (Vector3* c = color) Raylib.SetShaderValueV(v.Shader, v.LightColor, c, ShaderUniformDataType.Vec3, lightCount);
        fixed (float* r = range) Raylib.SetShaderValueV(v.Shader, v.LightRange, r, ShaderUniformDataType.Float, lightCount);
    }

    public void SetSurface(Vector3 emission, Vector4 uvTransform, float specular)
    {
        var v = _current;
        if (v.Specular >= 0 && specular != v.LastSpecular) { v.LastSpecular = specular; Raylib.SetShaderValue(v.Shader, v.Specular, specular, ShaderUniformDataType.Float); }
        if (v.Emission >= 0 && emission != v.LastEmission) { v.LastEmission = emission; Raylib.SetShaderValue(v.Shader, v.Emission, emission, ShaderUniformDataType.Vec3); }
        if (v.UvTransform >= 0 && uvTransform != v.LastUv) { v.LastUv = uvTransform; Raylib.SetShaderValue(v.Shader, v.UvTransform, uvTransform, ShaderUniformDataType.Vec4); }
    }

    public void Dispose()
    {
        foreach (var v in _made) Raylib.UnloadShader(v.Shader);
        _made.Clear();
    }
}

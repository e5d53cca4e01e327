using System.Numerics;
using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// The lit surface shader: ambient, a moon, up to eight point lights and exponential fog. It comes in
/// one program per number of point lights, because a software rasteriser pays for every light the
/// program could handle, used or not: a draw that two lamps reach runs the two-light program. Each
/// comes twice, with the lamps' highlight and without it for matte surfaces.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public const int MaxLights = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        // The depth pass computes the same position; both must land on the very same depths.
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentTemplate = """
        #version 330
        #define LIGHTS {0}
        #define SHINY {1}
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 moonDir;
        uniform vec3 moonColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 emission;
        uniform int unlit;
        uniform int doubleSided;
        uniform int additive;
        uniform float specular;
        #if LIGHTS > 0
        uniform vec3 lightPos[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform float lightRange[LIGHTS];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            // Squared distance: the fog needs no square root, and only highlights need the direction.
            float eyeDist2 = dot(toEye, toEye);
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (doubleSided == 1 && dot(n, toEye) < 0.0) n = -n;
                vec3 light = ambient + moonColor * max(dot(n, -moonDir), 0.0);
                #if LIGHTS > 0
                #if SHINY
                vec3 v = toEye * inversesqrt(max(eyeDist2, 1e-8));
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
            }
            rgb += emission;
            float fog = exp(-fogDensity * fogDensity * eyeDist2);
            // Additive surfaces fade to nothing in fog instead of to the fog colour.
            rgb = additive == 1 ? rgb * fog : mix(fogColor, rgb, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;

    private sealed class Variant
    {
        public Shader Shader;
        public int ViewPos, Ambient, MoonDir, MoonColor, FogColor, FogDensity;
        public int Emission, Unlit, DoubleSided, Additive, UvTransform;
        public int LightPos, LightColor, LightRange, Specular;
        // Last values sent, so unchanged per-draw uniforms cost nothing.
        public Vector3 LastEmission = new(-1);
        public float LastSpecular = -1f;
        public int LastUnlit = -1, LastDouble = -1, LastAdditive = -1;
        public Vector4 LastUv = new(float.NaN);
    }

    // Matte programs first, then shiny ones, each by light count.
    private readonly Variant[] _variants = new Variant[ProgramCount];
    private Variant _current;

    public const int ProgramCount = 2 * (MaxLights + 1);

    /// <summary>The program slot for a light count and finish: what <see cref="SetLights"/> and <see cref="UseLit"/> pick.</summary>
    public static int ProgramSlot(int lightCount, bool shiny) => (shiny ? MaxLights + 1 : 0) + Math.Clamp(lightCount, 0, MaxLights);

    /// <summary>The program for the lights last set; give it to the material before drawing.</summary>
    public Shader Shader => _current.Shader;

    public SceneShader()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            int lights = i % (MaxLights + 1);
            string shiny = i > MaxLights ? "1" : "0";
            var shader = Raylib.LoadShaderFromMemory(Vertex,
                FragmentTemplate.Replace("{0}", lights.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{1}", shiny));
            if (!Raylib.IsShaderValid(shader))
            {
                for (int k = 0; k < i; k++) Raylib.UnloadShader(_variants[k].Shader);
                throw new InvalidOperationException("The scene shader did not compile (is OpenGL 3.3 available?).");
            }
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            var v = new Variant
            {
                Shader = shader,
                ViewPos = Loc("viewPos"), Ambient = Loc("ambient"), MoonDir = Loc("moonDir"), MoonColor = Loc("moonColor"),
                FogColor = Loc("fogColor"), FogDensity = Loc("fogDensity"), Emission = Loc("emission"), Unlit = Loc("unlit"),
                DoubleSided = Loc("doubleSided"), Additive = Loc("additive"), UvTransform = Loc("uvTransform"),
                LightPos = Loc("lightPos"), LightColor = Loc("lightColor"), LightRange = Loc("lightRange"), Specular = Loc("specular"),
            };
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
            shader.Locs[(int)ShaderLocationIndex.VectorView] = v.ViewPos;
            _variants[i] = v;
        }
        _current = _variants[0];
    }

    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 moonDir, Vector3 moonColor, Vector3 fogColor, float fogDensity)
    {
        foreach (var v in _variants)
        {
            Raylib.SetShaderValue(v.Shader, v.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.MoonDir, moonDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.MoonColor, moonColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.FogDensity, fogDensity, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The point lights the next draws see (only those that reach them): picks the program for that many.</summary>
    public void SetLights(int lightCount, bool shiny, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> color, ReadOnlySpan<float> range)
    {
        lightCount = Math.Clamp(lightCount, 0, MaxLights);
        var v = _current = _variants[ProgramSlot(lightCount, shiny)];
        if (lightCount == 0) return;
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(v.Shader, v.LightPos, p, ShaderUniformDataType.Vec3, lightCount);
        fixed (Vector3* c = color) Raylib.SetShaderValueV(v.Shader, v.LightColor, c, ShaderUniformDataType.Vec3, lightCount);
        fixed (float* r = range) Raylib.SetShaderValueV(v.Shader, v.LightRange, r, ShaderUniformDataType.Float, lightCount);
    }

    /// <summary>Draws that need no lights (unlit ones) use the cheapest program; the lights set stay for the next lit draw.</summary>
    public void UseUnlit() => _current = _variants[0];

    /// <summary>Goes back to the program of <paramref name="lightCount"/> lights, whose light values are still set.</summary>
    public void UseLit(int lightCount, bool shiny) => _current = _variants[ProgramSlot(lightCount, shiny)];

    public void SetSurface(Vector3 emission, bool unlit, bool doubleSided, bool additive, Vector4 uvTransform, float specular)
    {
        var v = _current;
        if (v.Specular >= 0 && specular != v.LastSpecular) { v.LastSpecular = specular; Raylib.SetShaderValue(v.Shader, v.Specular, specular, ShaderUniformDataType.Float); }
        if (emission != v.LastEmission) { v.LastEmission = emission; Raylib.SetShaderValue(v.Shader, v.Emission, emission, ShaderUniformDataType.Vec3); }
        int u = unlit ? 1 : 0, d = doubleSided ? 1 : 0, a = additive ? 1 : 0;
        if (u != v.LastUnlit) { v.LastUnlit = u; Raylib.SetShaderValue(v.Shader, v.Unlit, u, ShaderUniformDataType.Int); }
        if (d != v.LastDouble) { v.LastDouble = d; Raylib.SetShaderValue(v.Shader, v.DoubleSided, d, ShaderUniformDataType.Int); }
        if (a != v.LastAdditive) { v.LastAdditive = a; Raylib.SetShaderValue(v.Shader, v.Additive, a, ShaderUniformDataType.Int); }
        if (uvTransform != v.LastUv) { v.LastUv = uvTransform; Raylib.SetShaderValue(v.Shader, v.UvTransform, uvTransform, ShaderUniformDataType.Vec4); }
    }

    public void Dispose()
    {
        foreach (var v in _variants) if (v != null) Raylib.UnloadShader(v.Shader);
    }
}

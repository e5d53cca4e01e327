using System.Numerics;
using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>The lit surface shader: ambient, a moon, up to eight point lights and exponential fog.</summary>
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
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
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
        uniform int lightCount;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float eyeDist = length(toEye);
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (doubleSided == 1 && dot(n, toEye) < 0.0) n = -n;
                vec3 light = ambient + moonColor * max(dot(n, -moonDir), 0.0);
                vec3 v = toEye / max(eyeDist, 1e-4);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    // Out of reach: skipped, which spares whole blocks of pixels far from the light.
                    if (dist >= lightRange[i]) continue;
                    float fall = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    fall *= fall;
                    vec3 l = d / max(dist, 1e-4);
                    float diffuse = max(dot(n, l), 0.0);
                    float shine = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.25 * step(0.0, dot(n, l));
                    light += lightColor[i] * (diffuse + shine) * fall;
                }
                rgb *= light;
            }
            rgb += emission;
            float f = fogDensity * eyeDist;
            float fog = exp(-f * f);
            // Additive surfaces fade to nothing in fog instead of to the fog colour.
            rgb = additive == 1 ? rgb * fog : mix(fogColor, rgb, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;

    public Shader Shader;
    private readonly int _viewPos, _ambient, _moonDir, _moonColor, _fogColor, _fogDensity;
    private readonly int _emission, _unlit, _doubleSided, _additive, _uvTransform;
    private readonly int _lightCount, _lightPos, _lightColor, _lightRange;

    // Last values sent, so unchanged per-draw uniforms cost nothing.
    private Vector3 _lastEmission = new(-1);
    private int _lastUnlit = -1, _lastDouble = -1, _lastAdditive = -1;
    private Vector4 _lastUv = new(float.NaN);

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The scene shader did not compile (is OpenGL 3.3 available?).");
        int Loc(string n) => Raylib.GetShaderLocation(Shader, n);
        _viewPos = Loc("viewPos"); _ambient = Loc("ambient"); _moonDir = Loc("moonDir"); _moonColor = Loc("moonColor");
        _fogColor = Loc("fogColor"); _fogDensity = Loc("fogDensity"); _emission = Loc("emission"); _unlit = Loc("unlit");
        _doubleSided = Loc("doubleSided"); _additive = Loc("additive"); _uvTransform = Loc("uvTransform");
        _lightCount = Loc("lightCount"); _lightPos = Loc("lightPos"); _lightColor = Loc("lightColor"); _lightRange = Loc("lightRange");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = _viewPos;
    }

    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 moonDir, Vector3 moonColor, Vector3 fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _moonDir, moonDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _moonColor, moonColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>The point lights the next draws see (only those that reach them: every one costs each pixel).</summary>
    public void SetLights(int lightCount, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> color, ReadOnlySpan<float> range)
    {
        Raylib.SetShaderValue(Shader, _lightCount, lightCount, ShaderUniformDataType.Int);
        if (lightCount > 0)
        {
            fixed (Vector3* p = pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, lightCount);
            fixed (Vector3* c = color) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, lightCount);
            fixed (float* r = range) Raylib.SetShaderValueV(Shader, _lightRange, r, ShaderUniformDataType.Float, lightCount);
        }
    }

    public void SetSurface(Vector3 emission, bool unlit, bool doubleSided, bool additive, Vector4 uvTransform)
    {
        if (emission != _lastEmission) { _lastEmission = emission; Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3); }
        int u = unlit ? 1 : 0, d = doubleSided ? 1 : 0, a = additive ? 1 : 0;
        if (u != _lastUnlit) { _lastUnlit = u; Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int); }
        if (d != _lastDouble) { _lastDouble = d; Raylib.SetShaderValue(Shader, _doubleSided, d, ShaderUniformDataType.Int); }
        if (a != _lastAdditive) { _lastAdditive = a; Raylib.SetShaderValue(Shader, _additive, a, ShaderUniformDataType.Int); }
        if (uvTransform != _lastUv) { _lastUv = uvTransform; Raylib.SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4); }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

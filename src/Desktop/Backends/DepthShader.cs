using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Writes depth and nothing else. The opaque world is laid down with it first, so the lit shader then
/// runs once per visible pixel instead of once per surface drawn over it: on a software rasteriser
/// the lighting is most of the frame. Its position maths matches the scene shader's exactly, so the
/// second pass meets the same depths.
/// </summary>
public sealed class DepthShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    public Shader Shader;

    public DepthShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The depth shader did not compile (is OpenGL 3.3 available?).");
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

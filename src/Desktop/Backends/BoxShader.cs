using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Paints the interface's plain boxes with their vertex colour alone. The 2-D batch's usual program
/// samples a white texture for every box pixel; a software rasteriser pays for that fetch per pixel,
/// and the boxes are most of what the interface covers.
/// </summary>
internal sealed class BoxShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public Shader Shader;

    public BoxShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The interface's box shader did not compile (is OpenGL 3.3 available?).");
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/*
 * Turns engine meshes and textures into raylib ones and caches them per source object. Mesh and
 * Texture are the ways in: each compares the version kept from the last upload with the source's
 * present one, hands back the cached copy when they match and uploads again when they differ.
 * Upload decides how a mesh is cut up and UploadRange fills the buffers raylib takes over. The
 * structs returned hold graphics handles that may go stale after a re-upload, Forget or Dispose,
 * so ask again for each draw.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vaultbreak.Engine.Core;
using EMesh = Vaultbreak.Engine.Rendering.Mesh;
using ETexture = Vaultbreak.Engine.Rendering.Texture2D;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Copies of our meshes and textures on the graphics card, made on first use and remade when the
/// source's version changes. Meshes over 65,535 vertices are split, since draws use 16-bit indices.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// At this limit the highest index in a chunk is 65,534, which still fits a ushort.
    /// </summary>
    private const int MaxChunkVertices = 65535;

    private sealed class GpuMesh { public int Version; public Raylib_cs.Mesh[] Chunks = Array.Empty<Raylib_cs.Mesh>(); }
    private sealed class GpuTexture { public int Version; public Raylib_cs.Texture2D Texture; }

    /// <summary>
    /// Keyed by instance, so two meshes with equal contents get separate copies, and a source stays
    /// referenced from here until it is forgotten or the cache is disposed.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    public Raylib_cs.Mesh[] Mesh(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g.Chunks;
        // A stale entry's chunks are released before the field is overwritten, as nothing else
        // here keeps their handles.
        if (g != null) foreach (var c in g.Chunks) Raylib.UnloadMesh(c);
        g ??= new GpuMesh();
        g.Version = mesh.Version;
        g.Chunks = Upload(mesh);
        _meshes[mesh] = g;
        // Counts rebuilt meshes, not chunks: a mesh split in three adds one.
        MeshUploads++;
        return g.Chunks;
    }

    /// <summary>Drops a mesh that will not be drawn again (rebuilt static batches).</summary>
    public void Forget(EMesh mesh)
    {
        if (!_meshes.Remove(mesh, out var g)) return;
        foreach (var c in g.Chunks) Raylib.UnloadMesh(c);
    }

    private static Raylib_cs.Mesh[] Upload(EMesh mesh)
    {
        if (mesh.VertexCount <= MaxChunkVertices)
            return mesh.TriangleCount == 0 ? Array.Empty<Raylib_cs.Mesh>() : new[] { UploadRange(mesh, mesh.Indices, null) };
        var chunks = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // Tests for the worst case of three new vertices, so a triangle is never cut between
            // chunks: with 65,532 held it still goes in, with 65,533 the chunk is closed first.
            if (order.Count + 3 > MaxChunkVertices)
            {
                chunks.Add(UploadRange(mesh, indices.ToArray(), order.ToArray()));
                remap.Clear(); order.Clear(); indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[t + k];
                // A vertex gets its chunk-local number on first use and keeps it until the chunk
                // closes. If source vertex 70,000 is the first one met, it becomes 0. A vertex
                // used in two chunks is copied into both.
                if (!remap.TryGetValue(v, out int local)) { local = order.Count; remap[v] = local; order.Add(v); }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) chunks.Add(UploadRange(mesh, indices.ToArray(), order.ToArray()));
        return chunks.ToArray();
    }

    // vertices == null means all of the mesh's vertices in order.
    private static Raylib_cs.Mesh UploadRange(EMesh mesh, int[] indices, int[]? vertices)
    {
        int n = vertices?.Length ?? mesh.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        // These arrays must come from raylib's allocator, because UnloadMesh frees them along with
        // the graphics buffers.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        var colors = mesh.Colors;
        if (colors != null) m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int s = vertices?[i] ?? i;
            var p = mesh.Positions[s]; var nn = mesh.Normals[s]; var uv = mesh.Uvs[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (colors != null)
            {
                var c = RaylibColors.ToRaylib(colors[s]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        // The upload writes the buffer handles into m, so the struct can only be returned after
        // it.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public Raylib_cs.Texture2D Texture(ETexture tex)
    {
        if (_textures.TryGetValue(tex, out var g) && g.Version == tex.Version) return g.Texture;
        // Same size and a single level: the pixels are replaced and the handle survives. A
        // mipmapped texture is rebuilt instead, since UpdateTexture would leave its smaller levels
        // showing the old picture.
        if (g != null && g.Texture.Width == tex.Width && g.Texture.Height == tex.Height && g.Texture.Mipmaps <= 1)
        {
            fixed (uint* px = tex.Pixels) Raylib.UpdateTexture(g.Texture, px);
            g.Version = tex.Version;
            TextureUploads++;
            return g.Texture;
        }
        if (g != null) Raylib.UnloadTexture(g.Texture);
        g ??= new GpuTexture();
        // Tiling surfaces shimmer at a distance without mipmaps; UI images keep one level so they can be updated in place.
        bool mipmapped = tex.Repeat && tex.Smooth && IsPowerOfTwo(tex.Width) && IsPowerOfTwo(tex.Height);
        var pixels = mipmapped ? MipChain.Build(tex.Pixels, tex.Width, tex.Height) : tex.Pixels;
        // The pin need only last until the load returns, as the pixels are copied to the graphics
        // card by then.
        fixed (uint* data = pixels)
        {
            var image = new Image
            {
                Data = data, Width = tex.Width, Height = tex.Height, Mipmaps = mipmapped ? MipChain.Levels(tex.Width, tex.Height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            g.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(g.Texture, !tex.Smooth ? TextureFilter.Point : g.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        g.Version = tex.Version;
        _textures[tex] = g;
        TextureUploads++;
        return g.Texture;
    }

    /// <summary>
    /// A power of two has one bit set, so clearing the lowest leaves zero: 64 &amp; 63 is 0, while
    /// 96 &amp; 95 is 64.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => (v & (v - 1)) == 0;

    public void Dispose()
    {
        // Unloading needs the graphics context, so dispose of this before the window is closed.
        foreach (var g in _meshes.Values) foreach (var c in g.Chunks) Raylib.UnloadMesh(c);
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}

internal static class RaylibColors
{
    /// <summary>
    /// Channels are clamped, then rounded: 1.2 gives 255 and 0.5 gives 128. BakeCache stores its
    /// colours through this conversion too, so a change here also alters what it writes.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Vaultbreak.Engine.Core.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends.Lighting;

/// <summary>
/// Baked static meshes kept on disk under the user's cache folder, one file per batch, named by a
/// hash of everything the bake read (the source mesh, the lamps, the sky, the bake's own version).
/// A file that does not check out (torn, truncated, edited) is baked again and written over; a
/// folder that cannot be written only costs the next start the bake. Entries no level has read for
/// <see cref="KeepDays"/> days (content that has since changed) are cleared out the first time the
/// cache is used in a run.
/// </summary>
internal sealed class BakeCache
{
    // Bumped whenever the bake's rules or the file layout change, so old files are never read as new.
    private const int Version = 2;
    private static readonly byte[] Magic = "VBLB"u8.ToArray();

    public const int KeepDays = 30;
    private int _pruned;
    private int _hits, _misses, _writes;

    public BakeCache(string folder) => Folder = folder;

    public string Folder { get; }
    public int Hits => _hits;
    public int Misses => _misses;

    /// <summary>The cache in the user's cache folder ($XDG_CACHE_HOME, ~/.cache, ~/Library/Caches or %LOCALAPPDATA%).</summary>
    public static BakeCache ForCurrentUser()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root;
        if (OperatingSystem.IsWindows())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vaultbreak", "Cache");
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(home, "Library", "Caches", "Vaultbreak");
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = Path.Combine(xdg is { Length: > 0 } && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(home, ".cache"), "vaultbreak");
        }
        return new BakeCache(Path.Combine(root, "lighting"));
    }

    /// <summary>The baked mesh from the cache, or baked now and stored. Safe to call from several threads at once.</summary>
    public Mesh GetOrBake(Mesh source, IReadOnlyList<BakeLamp> lamps, BakeSky sky, bool twoSided)
    {
        if (Interlocked.Exchange(ref _pruned, 1) == 0) Prune(DateTime.UtcNow - TimeSpan.FromDays(KeepDays));
        string path = Path.Combine(Folder, Key(source, lamps, sky, twoSided) + ".bake");
        if (TryRead(path, source.Name) is { } cached)
        {
            Interlocked.Increment(ref _hits);
            // Read now: it stays while the level that reads it is played.
            try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return cached;
        }
        Interlocked.Increment(ref _misses);
        var baked = LightBaker.Bake(source, lamps, sky, twoSided);
        TryWrite(path, baked);
        return baked;
    }

    /// <summary>Deletes the cache's own files (entries and left-over temporaries) last touched before <paramref name="before"/>.</summary>
    public void Prune(DateTime before)
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.EnumerateFiles(Folder))
            {
                if (!(file.EndsWith(".bake", StringComparison.Ordinal) || file.EndsWith(".tmp", StringComparison.Ordinal))) continue;
                if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static string Key(Mesh source, IReadOnlyList<BakeLamp> lamps, BakeSky sky, bool twoSided)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<int> head = [Version, twoSided ? 1 : 0, source.VertexCount, source.Indices.Length, lamps.Count];
        h.AppendData(MemoryMarshal.AsBytes(head));
        h.AppendData(MemoryMarshal.AsBytes(source.Positions.AsSpan()));
        h.AppendData(MemoryMarshal.AsBytes(source.Normals.AsSpan()));
        h.AppendData(MemoryMarshal.AsBytes(source.Uvs.AsSpan()));
        h.AppendData(MemoryMarshal.AsBytes(source.Indices.AsSpan()));
        if (source.Colors != null) h.AppendData(MemoryMarshal.AsBytes(source.Colors.AsSpan()));
        foreach (var l in lamps) { var v = l; h.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<BakeLamp>(ref v))); }
        var s = sky;
        h.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<BakeSky>(ref s)));
        return Convert.ToHexStringLower(h.GetHashAndReset());
    }

    private static Mesh? TryRead(string path, string name)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        const int Head = 16, Sum = 32;
        if (bytes.Length < Head + Sum || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return null;
        var body = bytes.AsSpan(0, bytes.Length - Sum);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - Sum))) return null;
        int version = BitConverter.ToInt32(bytes, 4), vertices = BitConverter.ToInt32(bytes, 8), indexCount = BitConverter.ToInt32(bytes, 12);
        long expected = Head + (long)vertices * (12 + 12 + 8 + 4) + (long)indexCount * 4 + Sum;
        if (version != Version || vertices < 0 || indexCount < 0 || expected != bytes.Length) return null;
        var rest = body[Head..];
        var pos = Take<Vector3>(ref rest, vertices);
        var nrm = Take<Vector3>(ref rest, vertices);
        var uv = Take<Vector2>(ref rest, vertices);
        var rgba = Take<uint>(ref rest, vertices);
        var idx = Take<int>(ref rest, indexCount);
        var colors = new Color[vertices];
        for (int i = 0; i < vertices; i++)
        {
            uint c = rgba[i];
            colors[i] = new Color((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, (c >> 24) / 255f);
        }
        try { return new Mesh(name, pos, nrm, uv, idx, colors); }
        catch (ArgumentException) { return null; }
    }

    private static T[] Take<T>(ref Span<byte> from, int count) where T : unmanaged
    {
        int size = count * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        var items = MemoryMarshal.Cast<byte, T>(from[..size]).ToArray();
        from = from[size..];
        return items;
    }

    private void TryWrite(string path, Mesh m)
    {
        try
        {
            Engine.Storage.DataPaths.EnsureFolder(Folder);
            using var buffer = new MemoryStream();
            buffer.Write(Magic);
            Span<int> head = [Version, m.VertexCount, m.Indices.Length];
            buffer.Write(MemoryMarshal.AsBytes(head));
            buffer.Write(MemoryMarshal.AsBytes(m.Positions.AsSpan()));
            buffer.Write(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
            buffer.Write(MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
            var rgba = new uint[m.VertexCount];
            // Stored as the bytes the upload makes of them, so a cached mesh draws exactly as a fresh one.
            for (int i = 0; i < rgba.Length; i++)
            {
                var c = RaylibColors.ToRaylib(m.Colors![i]);
                rgba[i] = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
            }
            buffer.Write(MemoryMarshal.AsBytes(rgba.AsSpan()));
            buffer.Write(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
            buffer.Write(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
            // Written aside and renamed over, so a reader never meets half a file; the aside name is
            // this write's own, as two batches of the same shape may be stored at the same moment.
            string temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _writes)}.tmp";
            File.WriteAllBytes(temp, buffer.ToArray());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

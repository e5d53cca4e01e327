using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Content.Sounds;

/// <summary>
/// Made sounds kept on disk between runs, one file per clip: a small header, a checksum of the
/// samples and the samples as 16-bit. A file's name carries a key of everything that shapes the clip
/// (its name, the seed, the rate and the build of the recipes), so a new build never plays an old
/// sound; a file that fails its checks is treated as missing, and the clip is made and written again.
/// </summary>
public sealed class SoundCache
{
    private static readonly byte[] Magic = "VBSOUND1"u8.ToArray();
    private const int HeaderBytes = 8 + 4 + 4 + 4 + 32;
    private const string Extension = ".snd";

    public SoundCache(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>Told about damaged entries and failed writes (the game logs them); the sound is made instead.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>The user's cache folder for the game's sounds (XDG on Linux).</summary>
    public static SoundCache ForUser() => new(UserFolder(Environment.GetEnvironmentVariable));

    public static string UserFolder(Func<string, string?> env)
    {
        string home = env(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME") is { Length: > 0 } h && Path.IsPathRooted(h)
            ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string local = env("LOCALAPPDATA") is { Length: > 0 } l && Path.IsPathFullyQualified(l) ? l : Path.Combine(home, "AppData", "Local");
            return Path.Combine(local, "Vaultbreak", "Cache", "sounds");
        }
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Vaultbreak", "sounds");
        // The XDG rules ignore a variable that is empty or relative.
        string? xdg = env("XDG_CACHE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(root, DataPaths.AppFolder, "sounds");
    }

    public string PathOf(string name, string key) => Path.Combine(Folder, $"{name}-{key}{Extension}");

    /// <summary>The samples kept for this clip, if a sound entry exists and passes every check.</summary>
    public bool TryRead(string name, string key, int channels, int sampleRate, out float[] samples)
    {
        samples = Array.Empty<float>();
        string path = PathOf(name, key);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Sound cache: cannot read {path} ({e.Message}); making the sound again.");
            return false;
        }
        string? fault = Check(bytes, channels, sampleRate);
        if (fault != null)
        {
            Report?.Invoke($"Sound cache: {path} is damaged ({fault}); making the sound again.");
            return false;
        }
        var data = bytes.AsSpan(HeaderBytes);
        samples = new float[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32767f;
        return true;
    }

    private static string? Check(byte[] bytes, int channels, int sampleRate)
    {
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 8).SequenceEqual(Magic)) return "not a sound entry";
        var h = bytes.AsSpan(8);
        int ch = BinaryPrimitives.ReadInt32LittleEndian(h), rate = BinaryPrimitives.ReadInt32LittleEndian(h[4..]);
        int frames = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
        if (ch != channels || rate != sampleRate) return $"{ch} channels at {rate} Hz, expected {channels} at {sampleRate}";
        if (frames < 0 || (long)frames * ch * 2 != bytes.Length - HeaderBytes) return "its length does not match its header";
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(bytes.AsSpan(HeaderBytes), sum);
        return sum.SequenceEqual(h.Slice(12, 32)) ? null : "checksum mismatch";
    }

    /// <summary>Keeps the samples (as 16-bit, which is what a later read gives back) and drops older builds' entries of the clip.</summary>
    public void Write(string name, string key, int channels, int sampleRate, ReadOnlySpan<float> samples)
    {
        string path = PathOf(name, key);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            DataPaths.EnsureFolder(Folder);
            var bytes = new byte[HeaderBytes + samples.Length * 2];
            Magic.CopyTo(bytes, 0);
            var h = bytes.AsSpan(8);
            BinaryPrimitives.WriteInt32LittleEndian(h, channels);
            BinaryPrimitives.WriteInt32LittleEndian(h[4..], sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(h[8..], samples.Length / channels);
            var data = bytes.AsSpan(HeaderBytes);
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToInt16(samples[i]));
            SHA256.HashData(data, h.Slice(12, 32));
            File.WriteAllBytes(temp, bytes);
            // Readers see the old entry or the whole new one, never half a file.
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(Folder, $"{name}-*{Extension}"))
                if (!string.Equals(old, path, StringComparison.Ordinal) && Path.GetFileNameWithoutExtension(old).Length == name.Length + 1 + key.Length)
                    File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report?.Invoke($"Sound cache: cannot write {path} ({e.Message}); the sound will be made again next run.");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }

    /// <summary>The 16-bit step a sample is kept at; clips made for the cache are rounded to it so a fresh run and a cached one sound the same.</summary>
    public static short ToInt16(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    public static void Quantise(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = ToInt16(samples[i]) / 32767f;
    }

    /// <summary>A short hex key of the parts, the same on every machine.</summary>
    public static string KeyOf(params object[] parts)
    {
        var text = string.Join("|", parts);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 8));
    }
}

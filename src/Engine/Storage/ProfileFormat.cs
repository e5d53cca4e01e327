using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vaultbreak.Engine.Storage;

/// <summary>
/// The profile file, a small ASCII text file:
/// <code>
/// vaultbreak-profile 1
/// generation 42
/// float FXValue 0.8
/// int Coins 150
/// sha256 3f1c...(64 lowercase hex digits)
/// </code>
/// Every line ends in '\n'. Entries are sorted by key (ordinal). A key is written as its UTF-8 bytes, with
/// '%', space, control and non-ASCII bytes as %XX. Floats use the shortest text that reads back exactly.
/// The last line holds the SHA-256 of every byte before it; nothing may follow it. The generation counts
/// writes, so the newest of several intact copies can be told apart.
/// </summary>
public static class ProfileFormat
{
    public const string Header = "vaultbreak-profile";
    public const int Version = 1;
    /// <summary>Anything larger is not a profile this game wrote.</summary>
    public const int MaxFileBytes = 4 << 20;

    private static readonly byte[] HeaderLine = Encoding.ASCII.GetBytes($"{Header} {Version}\n");
    private static readonly byte[] ChecksumPrefix = "sha256 "u8.ToArray();

    public readonly record struct Contents(long Generation, Dictionary<string, ProfileValue> Values);

    /// <summary>
    /// The number after <paramref name="generation"/>. It stops at the largest value instead of
    /// wrapping to a negative one, which no reader accepts: at the top the current file still wins
    /// over the previous one, since a tie goes to the current file.
    /// </summary>
    public static long NextGeneration(long generation) => generation >= long.MaxValue ? long.MaxValue : Math.Max(0, generation) + 1;

    public static byte[] Write(long generation, IReadOnlyList<KeyValuePair<string, ProfileValue>> sortedEntries)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(generation);
        var sb = new StringBuilder(64 + sortedEntries.Count * 24);
        sb.Append(Header).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("generation ").Append(generation.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (key, value) in sortedEntries)
        {
            sb.Append(value.Kind == ProfileValueKind.Int ? "int " : "float ");
            AppendEscaped(sb, key);
            sb.Append(' ').Append(value.ToString()).Append('\n');
        }
        byte[] body = Encoding.ASCII.GetBytes(sb.ToString());
        byte[] hash = SHA256.HashData(body);
        var file = new byte[body.Length + ChecksumPrefix.Length + 64 + 1];
        body.CopyTo(file, 0);
        ChecksumPrefix.CopyTo(file, body.Length);
        Encoding.ASCII.GetBytes(Convert.ToHexStringLower(hash), 0, 64, file, body.Length + ChecksumPrefix.Length);
        file[^1] = (byte)'\n';
        return file;
    }

    /// <summary>Parses a whole file; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out Contents contents, out string error)
    {
        contents = default;
        if (data.Length == 0) { error = "the file is empty"; return false; }
        if (data.Length > MaxFileBytes) { error = $"the file is too large ({data.Length} bytes)"; return false; }
        if (data[^1] != (byte)'\n') { error = "the file does not end with a complete line (torn write?)"; return false; }

        int lastLine = data[..^1].LastIndexOf((byte)'\n') + 1;
        var sumLine = data[lastLine..^1];
        if (lastLine == 0 || !sumLine.StartsWith(ChecksumPrefix) || sumLine.Length != ChecksumPrefix.Length + 64)
        { error = "the checksum line is missing"; return false; }
        var body = data[..lastLine];
        Span<byte> actual = stackalloc byte[32];
        SHA256.HashData(body, actual);
        Span<byte> actualHex = stackalloc byte[64];
        // Lowercase only: the file has one spelling, so any changed byte breaks it.
        if (!Convert.TryToHexStringLower(actual, actualHex, out _) || !actualHex.SequenceEqual(sumLine[ChecksumPrefix.Length..]))
        { error = "the checksum does not match the contents"; return false; }

        // The checksum matched, so what follows only fails on a file some other program wrote.
        if (!body.StartsWith(HeaderLine)) { error = $"the first line is not '{Header} {Version}'"; return false; }
        var rest = body[HeaderLine.Length..];
        long generation = -1;
        var values = new Dictionary<string, ProfileValue>(StringComparer.Ordinal);
        int lineNo = 1;
        while (!rest.IsEmpty)
        {
            lineNo++;
            int nl = rest.IndexOf((byte)'\n');
            var line = rest[..nl];
            rest = rest[(nl + 1)..];
            if (!TryParseLine(line, lineNo, ref generation, values, out error)) return false;
        }
        if (generation < 0) { error = "the generation line is missing"; return false; }
        contents = new Contents(generation, values);
        error = "";
        return true;
    }

    private static bool TryParseLine(ReadOnlySpan<byte> line, int lineNo, ref long generation,
        Dictionary<string, ProfileValue> values, out string error)
    {
        error = "";
        int sp = line.IndexOf((byte)' ');
        if (sp < 0) { error = $"line {lineNo}: expected a word and a value"; return false; }
        var word = line[..sp];
        var tail = line[(sp + 1)..];
        if (word.SequenceEqual("generation"u8))
        {
            if (generation >= 0 || lineNo != 2) { error = $"line {lineNo}: misplaced generation line"; return false; }
            if (!long.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out generation))
            { error = $"line {lineNo}: bad generation"; return false; }
            return true;
        }
        if (generation < 0) { error = $"line {lineNo}: the generation line must come second"; return false; }

        int sp2 = tail.IndexOf((byte)' ');
        if (sp2 <= 0) { error = $"line {lineNo}: expected a key and a value"; return false; }
        if (!TryUnescape(tail[..sp2], out string key)) { error = $"line {lineNo}: bad key"; return false; }
        var text = tail[(sp2 + 1)..];
        ProfileValue value;
        if (word.SequenceEqual("int"u8) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            value = ProfileValue.FromInt(i);
        else if (word.SequenceEqual("float"u8) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            value = ProfileValue.FromFloat(f);
        else { error = $"line {lineNo}: bad entry"; return false; }
        if (!values.TryAdd(key, value)) { error = $"line {lineNo}: key '{key}' appears twice"; return false; }
        return true;
    }

    private static bool NeedsEscape(byte b) => b <= 0x20 || b >= 0x7F || b == (byte)'%';

    private static void AppendEscaped(StringBuilder sb, string key)
    {
        foreach (byte b in Encoding.UTF8.GetBytes(key))
        {
            if (NeedsEscape(b)) sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
    }

    private static bool TryUnescape(ReadOnlySpan<byte> text, out string key)
    {
        key = "";
        var bytes = new byte[text.Length];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            byte b = text[i];
            if (b == (byte)'%')
            {
                if (i + 2 >= text.Length) return false;
                if (!byte.TryParse(text.Slice(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out b)) return false;
                i += 2;
            }
            else if (NeedsEscape(b)) return false;
            bytes[n++] = b;
        }
        try { key = new UTF8Encoding(false, true).GetString(bytes, 0, n); }
        catch (DecoderFallbackException) { return false; }
        return key.Length > 0;
    }
}

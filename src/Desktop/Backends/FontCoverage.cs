/*
 * Reads just enough of a font file to say whether a character has a glyph. Of finds the character
 * map, ranks its subtables and keeps the position of the best; Has then searches that subtable in
 * the raw bytes on each call. Reads go through Slice, whose range exception Of reports as a broken
 * file and Has as a missing character.
 */
using System.Buffers.Binary;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Which characters a TrueType or OpenType face has glyphs for, read from its character map, so the
/// shipped typeface draws what it can and another face is asked only for the rest.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// The caller's own array, not a copy: changing it later would change the answers.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _map;
    private readonly int _format;

    private FontCoverage(byte[] data, int map, int format)
    {
        _data = data;
        _map = map;
        _format = format;
    }

    /// <summary>Reads the face's character map (the first face of a collection); throws InvalidDataException on a broken file.</summary>
    public static FontCoverage Of(byte[] face)
    {
        try
        {
            int font = 0;
            // In a collection, byte 12 holds the first face's offset. It shifts only the table
            // directory; the table offsets inside count from the start of the file.
            if (Tag(face, 0) == "ttcf") font = checked((int)U32(face, 12));
            int tables = U16(face, font + 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = font + 12 + i * 16;
                if (Tag(face, record) == "cmap") { cmap = checked((int)U32(face, record + 8)); break; }
            }
            if (cmap < 0) throw new InvalidDataException("the face has no character map");
            // Full Unicode maps first, then the basic-plane ones.
            int best = -1, bestRank = int.MaxValue;
            int encodings = U16(face, cmap + 2);
            for (int i = 0; i < encodings; i++)
            {
                int record = cmap + 4 + i * 8;
                int platform = U16(face, record), encoding = U16(face, record + 2);
                int sub = checked(cmap + (int)U32(face, record + 4));
                int format = U16(face, sub);
                // Lower is better and ties keep the earlier subtable. Unlisted kinds get
                // int.MaxValue, which never beats the starting rank, so only formats 4 and 12
                // reach Has.
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 0,
                    (3, 1, 4) or (0, 3, 4) => 1,
                    (0, _, 4) => 2,
                    _ => int.MaxValue,
                };
                if (rank < bestRank) { best = sub; bestRank = rank; }
            }
            if (best < 0) throw new InvalidDataException("the face has no Unicode character map");
            return new FontCoverage(face, best, U16(face, best));
        }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("the face file is cut short"); }
        catch (OverflowException) { throw new InvalidDataException("the face file has an impossible table offset"); }
    }

    public bool Has(int codepoint)
    {
        try { return _format == 12 ? Format12(codepoint) : Format4(codepoint); }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>
    /// Groups are 12 bytes (start, end, first glyph) in ascending order, so a start beyond c ends
    /// the search. Glyph 0 means missing.
    /// </summary>
    private bool Format12(int c)
    {
        uint groups = U32(_data, _map + 12);
        for (uint g = 0; g < groups; g++)
        {
            int at = checked(_map + 16 + (int)g * 12);
            uint start = U32(_data, at), end = U32(_data, at + 4);
            if ((uint)c < start) return false;
            if ((uint)c <= end) return U32(_data, at + 8) + ((uint)c - start) != 0;
        }
        return false;
    }

    private bool Format4(int c)
    {
        if (c > 0xFFFF) return false;
        int segments = U16(_data, _map + 6) / 2;
        // Four parallel 16-bit arrays follow a 14-byte header, with two padding bytes after the
        // ends.
        int ends = _map + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            // Segments are sorted by end, so the first one reaching c is the only candidate.
            if (c > U16(_data, ends + s * 2)) continue;
            int start = U16(_data, starts + s * 2);
            if (c < start) return false;
            int delta = U16(_data, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(_data, rangeAt);
            // Deltas wrap at 16 bits: c 65 with delta 65507 gives 65572, masked to glyph 36.
            if (range == 0) return ((c + delta) & 0xFFFF) != 0;
            // The range offset is in bytes from its own position in the file, hence rangeAt in the
            // sum.
            int glyph = U16(_data, rangeAt + range + (c - start) * 2);
            return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
        }
        return false;
    }

    private static string Tag(byte[] d, int at) => System.Text.Encoding.ASCII.GetString(Slice(d, at, 4));
    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(d, at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(d, at, 4));

    private static ReadOnlySpan<byte> Slice(byte[] d, int at, int length)
    {
        // Subtracting on the right keeps the check from overflowing when at is huge.
        if (at < 0 || at > d.Length - length) throw new ArgumentOutOfRangeException(nameof(at));
        return d.AsSpan(at, length);
    }
}

namespace Vaultbreak.Engine.Demos;

/// <summary>A demo file that cannot be played: what is wrong and, when it is in the bytes, where.</summary>
public sealed class DemoFormatException : Exception
{
    public DemoFormatException(string message, long offset = -1)
        : base(offset >= 0 ? $"{message} (at byte {offset})" : message) => Offset = offset;

    /// <summary>The byte of the file where the problem was found, or -1 when it is not about one place.</summary>
    public long Offset { get; }
}

/// <summary>The demo file's fixed numbers and limits; the layout is described in README.md beside this file.</summary>
public static class DemoFormat
{
    /// <summary>"VBDEMO" and a line break: a text tool shows the name, a damaged transfer breaks the break.</summary>
    public static readonly byte[] Magic = "VBDEMO\r\n"u8.ToArray();

    /// <summary>The layout this game writes and reads; any other is refused by number.</summary>
    public const ushort Version = 1;

    public const int MaxFileBytes = 256 << 20;
    public const int MaxHeaderBytes = 2 << 20;
    /// <summary>A level file carried in the header is at most as long as the level format allows.</summary>
    public const int MaxLevelFileBytes = 1 << 20;
    public const int MaxBlockBytes = 4 << 20;
    public const int MaxFramesPerBlock = 100_000;
    public const int MaxText = 256;
    public const int MaxSettings = 64;
    public const int MaxProfileEntries = 4096;
    public const int MaxHashEntries = 8192;
    public const int MaxTouches = 16;
    public const int MaxScreenSide = 16384;
    /// <summary>No recorded frame is longer than a second (the engine clamps frames to a third of one).</summary>
    public const float MaxFrameSeconds = 1f;
    /// <summary>Pointer positions and motions beyond a million pixels are damage, not input.</summary>
    public const float MaxPixels = 1e6f;

    public const byte BlockFrames = 1;

    // Which parts of a frame follow its change mask.
    internal const int DtRaw = 1 << 0, Keys = 1 << 1, MouseButtons = 1 << 2, PadButtons = 1 << 3, PadAxes = 1 << 4,
        MousePosition = 1 << 5, MouseDelta = 1 << 6, Wheel = 1 << 7, Flags = 1 << 8, Touches = 1 << 9,
        Screen = 1 << 10, DtMicros = 1 << 11, MouseDeltaWhole = 1 << 12, MousePositionStep = 1 << 13;
    internal const int KnownMask = (1 << 14) - 1;

    /// <summary>A window's frame time held to whole microseconds, which a demo stores exactly in a few bytes.</summary>
    public static float WholeMicroseconds(float dt) =>
        float.IsFinite(dt) && dt > 0f ? (float)(Math.Round(Math.Min(dt, MaxFrameSeconds) * 1e6) / 1e6) : 0f;

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The usual CRC-32 (the one zip uses) of a run of bytes.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

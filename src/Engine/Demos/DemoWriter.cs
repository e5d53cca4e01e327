using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Demos;

/// <summary>
/// Builds a demo in memory as the run goes: the header, then one block per second of frames, each block
/// closed by a checkpoint of the state and its own checksum; <see cref="Finish"/> closes the last block.
/// </summary>
public sealed class DemoWriter
{
    private readonly DemoByteWriter _file = new();
    private readonly DemoByteWriter _block = new();
    private readonly DemoFrameCodec _codec = new();
    private readonly List<string> _parts = new(), _fields = new(), _lastParts = new(), _lastFields = new();
    private readonly List<ulong> _hashes = new();
    private int _framesInBlock;
    private bool _finished;

    /// <exception cref="ArgumentException">The header holds more than a demo may carry (a reader would refuse it).</exception>
    public DemoWriter(DemoHeader header)
    {
        if (Problem(header) is { } problem) throw new ArgumentException(problem, nameof(header));
        var h = new DemoByteWriter();
        h.Text(header.GameVersion);
        if (header.ContentHash.Length != 32) throw new ArgumentException("the content hash is 32 bytes", nameof(header));
        h.Bytes(header.ContentHash);
        h.Signed(header.Seed);
        h.Count(header.Level is { } level ? (ulong)level + 1 : 0);
        h.Count((ulong)header.Modifiers);
        h.Byte((byte)header.Autoplay);
        h.Byte(header.Windowed ? (byte)1 : (byte)0);
        h.Count((ulong)header.Settings.Count);
        foreach (var (name, value) in header.Settings) { h.Text(name); h.F32(value); }
        h.Count((ulong)header.Profile.Count);
        foreach (var (key, value) in header.Profile)
        {
            h.Text(key);
            h.Byte((byte)value.Kind);
            if (value.Kind == ProfileValueKind.Int) h.U32((uint)value.IntValue);
            else h.F32(value.FloatValue);
        }
        h.Byte(header.LevelFileText != null ? (byte)1 : (byte)0);
        if (header.LevelFileText != null) { h.Text(header.LevelFileName ?? "level.lvl"); h.Text(header.LevelFileText); }
        _file.Bytes(DemoFormat.Magic);
        _file.U16(DemoFormat.Version);
        _file.U32((uint)h.Length);
        _file.Bytes(h.Written);
        _file.U32(DemoFormat.Crc32(h.Written));
    }

    // The reader's limits, checked on the way in so that a demo this game writes is one it can read.
    /// <summary>Why this header cannot go into a demo, or null.</summary>
    public static string? Problem(DemoHeader h)
    {
        static int Bytes(string s) => System.Text.Encoding.UTF8.GetByteCount(s);
        if (Bytes(h.GameVersion) > 64) return "the game version is longer than 64 bytes";
        if (h.Level is < 0 or >= 1000) return $"level {h.Level} is out of range";
        if (h.Settings.Count > DemoFormat.MaxSettings) return $"there are {h.Settings.Count} settings, more than {DemoFormat.MaxSettings}";
        foreach (var (name, value) in h.Settings)
            if (Bytes(name) > 64 || !(value >= -1e6f && value <= 1e6f)) return $"the setting '{name}' does not fit a demo";
        if (h.Profile.Count > DemoFormat.MaxProfileEntries) return $"the profile holds {h.Profile.Count} entries, more than the {DemoFormat.MaxProfileEntries} a demo carries";
        foreach (var (key, _) in h.Profile)
            if (Bytes(key) > DemoFormat.MaxText) return $"the profile key '{key[..Math.Min(key.Length, 40)]}...' is longer than {DemoFormat.MaxText} bytes";
        if (h.LevelFileText != null && (Bytes(h.LevelFileText) > DemoFormat.MaxLevelFileBytes || Bytes(h.LevelFileName ?? "") > DemoFormat.MaxText))
            return "the level file is larger than a demo carries";
        return null;
    }

    /// <summary>Frames since the last checkpoint; a recorder closes a block before this gets large.</summary>
    public int FramesInBlock => _framesInBlock;

    public long Frames { get; private set; }
    public int Checkpoints { get; private set; }
    public long Length => _file.Length + _block.Length;

    /// <summary>The frame just run: its frame time, the input it consumed, its screen and the state after it.</summary>
    public void AddFrame(float dt, InputSnapshot input, DemoScreen screen, ulong stateHash)
    {
        if (_finished) throw new InvalidOperationException("The demo is finished.");
        _codec.Write(_block, dt, input, screen, (ushort)stateHash);
        _framesInBlock++;
        Frames++;
    }

    /// <summary>Closes the second's block with the state as it stands after the last frame added.</summary>
    public void AddCheckpoint(StateHash state) => CloseBlock(state, final: false);

    /// <summary>Closes the demo with the final state and returns the file's bytes.</summary>
    public byte[] Finish(StateHash state)
    {
        if (!_finished) CloseBlock(state, final: true);
        _finished = true;
        return _file.Written.ToArray();
    }

    private void CloseBlock(StateHash state, bool final)
    {
        var payload = new DemoByteWriter();
        payload.Count((ulong)_framesInBlock);
        payload.Bytes(_block.Written);
        payload.U64(state.Total);
        state.CopyEntries(_parts, _fields, _hashes);
        // The list of parts and fields is written again only when it changed (an NPC came or went).
        bool sameLayout = _parts.Count == _lastParts.Count;
        for (int i = 0; sameLayout && i < _parts.Count; i++) sameLayout = _parts[i] == _lastParts[i] && _fields[i] == _lastFields[i];
        if (Checkpoints == 0) sameLayout = false;
        payload.Byte(sameLayout ? (byte)0 : (byte)1);
        if (!sameLayout)
        {
            payload.Count((ulong)_parts.Count);
            for (int i = 0; i < _parts.Count; i++) { payload.Text(_parts[i]); payload.Text(_fields[i]); }
            _lastParts.Clear(); _lastParts.AddRange(_parts);
            _lastFields.Clear(); _lastFields.AddRange(_fields);
        }
        foreach (var hash in _hashes) payload.U16((ushort)hash);
        payload.Byte(final ? (byte)1 : (byte)0);

        _file.Byte(DemoFormat.BlockFrames);
        _file.U32((uint)payload.Length);
        _file.Bytes(payload.Written);
        _file.U32(DemoFormat.Crc32(payload.Written));
        _block.Clear();
        _framesInBlock = 0;
        Checkpoints++;
    }
}

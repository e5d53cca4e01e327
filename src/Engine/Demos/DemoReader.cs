/*
 * Parses a recorded run from a byte array and plays its frames back in order. Read checks the
 * prologue and header, then ReadBlocks walks the blocks, decoding each frame once only to prove
 * that it decodes, and keeps each block's position and checkpoint. Play then hands out a Playback,
 * which decodes the frames again from the same bytes, using those positions. The field order has
 * to match what DemoWriter emits, because the fields carry no tags. Failed checks throw
 * DemoFormatException, usually with an absolute file offset.
 */
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Demos;

/// <summary>
/// A demo read and checked whole before anything plays: the header, every block's checksum and every
/// frame and checkpoint in range. What passes here cannot fail later; what fails names its byte.
/// </summary>
public sealed class DemoReader
{
    /// <summary>
    /// Kept by reference, not copied: Playback reads it again later, so the array must not change
    /// after Read has checked it.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Start is the absolute offset of a block's payload, past its kind and length; Length leaves
    /// out the checksum. Entry i here belongs to entry i of _checkpoints.
    /// </summary>
    private readonly List<(int Start, int Length, int Frames)> _blocks = new();
    private readonly List<DemoCheckpoint> _checkpoints = new();

    private DemoReader(byte[] data, DemoHeader header)
    {
        _data = data;
        Header = header;
    }

    public DemoHeader Header { get; }
    public long Frames { get; private set; }
    public IReadOnlyList<DemoCheckpoint> Checkpoints => _checkpoints;
    /// <summary>
    /// There is one to return once Read succeeds, since ReadBlocks throws unless it met a block
    /// flagged as last.
    /// </summary>
    public DemoCheckpoint Final => _checkpoints[^1];

    /// <summary>Reads a demo; anything wrong with it throws <see cref="DemoFormatException"/>.</summary>
    public static DemoReader Read(byte[] data)
    {
        if (data.Length > DemoFormat.MaxFileBytes) throw new DemoFormatException($"the demo is {data.Length} bytes, over the {DemoFormat.MaxFileBytes} allowed");
        var r = new DemoByteReader(data, 0);
        // The length is tested first because slicing a shorter array would throw a different
        // exception from the one callers expect.
        if (data.Length < DemoFormat.Magic.Length || !data.AsSpan(0, DemoFormat.Magic.Length).SequenceEqual(DemoFormat.Magic))
            throw new DemoFormatException("this is not a demo file (it does not begin with VBDEMO)", 0);
        r.Bytes(DemoFormat.Magic.Length, "the file's name");
        long versionAt = r.Offset;
        ushort version = r.U16("the format version");
        if (version != DemoFormat.Version)
            throw new DemoFormatException($"the demo is in format {version}; this game reads format {DemoFormat.Version} only", versionAt);
        long lengthAt = r.Offset;
        uint headerLength = r.U32("the header's length");
        // Checked before the cast to int below, where a claim such as 3,000,000,000 would turn
        // negative.
        if (headerLength > DemoFormat.MaxHeaderBytes) throw new DemoFormatException($"the header claims {headerLength} bytes, over the {DemoFormat.MaxHeaderBytes} allowed", lengthAt);
        long headerAt = r.Offset;
        var headerBytes = r.Bytes((int)headerLength, "the header");
        // The checksum comes before any field is parsed, so damage is reported as damage and not
        // as some odd field value.
        if (r.U32("the header's checksum") != DemoFormat.Crc32(headerBytes)) throw new DemoFormatException("the header is damaged (its checksum does not match)", headerAt);
        var demo = new DemoReader(data, ReadHeader(headerBytes, headerAt));
        // The offset now stands just past the header's checksum, where the first block begins.
        demo.ReadBlocks((int)r.Offset);
        return demo;
    }

    /// <summary>
    /// Mirrors the order of writes in DemoWriter's constructor; a field added or moved there must
    /// change here too. The offset passed in makes errors point into the file, not into the header.
    /// </summary>
    private static DemoHeader ReadHeader(ReadOnlySpan<byte> bytes, long at)
    {
        var r = new DemoByteReader(bytes, at);
        string version = r.Text("the game version", 64);
        byte[] content = r.Bytes(32, "the content hash").ToArray();
        int seed = (int)r.Signed("the seed", int.MaxValue);
        // Stored plus one so that 0 can mean no level: level 4 is written as 5, and the limit of
        // 1000 admits levels 0 to 999.
        int level = (int)r.Count("the level", 1000);
        int modifiers = (int)r.Count("the modifiers", 0xFFFF);
        long autoplayAt = r.Offset;
        byte autoplay = r.Byte("who played");
        if (autoplay > (byte)DemoAutoplay.Idle) throw new DemoFormatException($"who played is {autoplay}, not 0 to 2", autoplayAt);
        long windowAt = r.Offset;
        byte windowed = r.Byte("the window flag");
        if (windowed > 1) throw new DemoFormatException($"the window flag is {windowed}, not 0 or 1", windowAt);
        int settingCount = (int)r.Count("the number of settings", DemoFormat.MaxSettings);
        var settings = new List<KeyValuePair<string, float>>(settingCount);
        for (int i = 0; i < settingCount; i++)
            settings.Add(new(r.Text("a setting's name", 64), r.F32("a setting's value", -1e6f, 1e6f)));
        int profileCount = (int)r.Count("the number of profile entries", DemoFormat.MaxProfileEntries);
        var profile = new List<KeyValuePair<string, ProfileValue>>(profileCount);
        for (int i = 0; i < profileCount; i++)
        {
            string key = r.Text("a profile key", DemoFormat.MaxText);
            long kindAt = r.Offset;
            byte kind = r.Byte("a profile value's kind");
            // An int travels as its raw 32 bits, so -1 is stored as 4294967295 and the cast brings
            // it back.
            ProfileValue value = kind switch
            {
                (byte)ProfileValueKind.Int => ProfileValue.FromInt((int)r.U32("a profile value")),
                (byte)ProfileValueKind.Float => ProfileValue.FromFloat(r.F32("a profile value", float.MinValue, float.MaxValue)),
                _ => throw new DemoFormatException($"a profile value's kind is {kind}, not 0 or 1", kindAt),
            };
            profile.Add(new(key, value));
        }
        long fileAt = r.Offset;
        byte hasFile = r.Byte("the level file flag");
        if (hasFile > 1) throw new DemoFormatException($"the level file flag is {hasFile}, not 0 or 1", fileAt);
        string? fileName = null, fileText = null;
        if (hasFile == 1)
        {
            fileName = r.Text("the level file's name", DemoFormat.MaxText);
            fileText = r.Text("the level file", DemoFormat.MaxLevelFileBytes);
        }
        // Leftover bytes under a matching checksum mean the header was laid out differently from
        // what was read here.
        if (!r.AtEnd) throw r.Fail("the header goes on past its last field");
        return new DemoHeader
        {
            GameVersion = version, ContentHash = content, Seed = seed, Level = level == 0 ? null : level - 1,
            Modifiers = modifiers, Autoplay = (DemoAutoplay)autoplay, Windowed = windowed == 1,
            Settings = settings, Profile = profile, LevelFileName = fileName, LevelFileText = fileText,
        };
    }

    private void ReadBlocks(int at)
    {
        // One codec serves all blocks, as in DemoWriter and Playback; frames must pass through it
        // in file order.
        var codec = new DemoFrameCodec();
        var scratch = new InputSnapshot();
        List<string> parts = new(), fields = new();
        bool final = false;
        while (at < _data.Length)
        {
            var r = new DemoByteReader(_data.AsSpan(at), at);
            // Reached only when bytes remain, so a block flagged as last must also end the file.
            if (final) throw r.Fail("there are bytes after the demo's end");
            long tagAt = r.Offset;
            byte tag = r.Byte("a block's kind");
            if (tag != DemoFormat.BlockFrames) throw new DemoFormatException($"a block's kind is {tag}, not {DemoFormat.BlockFrames}", tagAt);
            long lengthAt = r.Offset;
            uint length = r.U32("a block's length");
            if (length > DemoFormat.MaxBlockBytes) throw new DemoFormatException($"a block claims {length} bytes, over the {DemoFormat.MaxBlockBytes} allowed", lengthAt);
            int start = (int)r.Offset;
            var payload = r.Bytes((int)length, $"block {_blocks.Count + 1}");
            if (r.U32("a block's checksum") != DemoFormat.Crc32(payload))
                throw new DemoFormatException($"block {_blocks.Count + 1} is damaged (its checksum does not match)", tagAt);
            // The next block follows this one's checksum: a block at 200 with 1000 payload bytes
            // has start 205 and next 1209.
            int next = (int)r.Offset;

            // Confined to the payload, so a bad frame cannot read on into the checksum or the next
            // block.
            var p = new DemoByteReader(payload, start);
            int frames = (int)p.Count("the number of frames in a block", DemoFormat.MaxFramesPerBlock);
            for (int i = 0; i < frames; i++) codec.Read(ref p, scratch, out _, out _, out _);
            // A running total that each checkpoint records: blocks of 60 and 45 frames give
            // checkpoints at 60 and 105.
            Frames += frames;
            ulong total = p.U64("a checkpoint's hash");
            long layoutAt = p.Offset;
            byte layout = p.Byte("a checkpoint's layout flag");
            if (layout > 1) throw new DemoFormatException($"a checkpoint's layout flag is {layout}, not 0 or 1", layoutAt);
            if (layout == 0 && _checkpoints.Count == 0) throw new DemoFormatException("the first checkpoint has no list of parts", layoutAt);
            if (layout == 1)
            {
                int n = (int)p.Count("the number of parts in a checkpoint", DemoFormat.MaxHashEntries);
                // New lists, not cleared ones, because earlier checkpoints were given the old
                // ones. With flag 0 the previous lists are passed on again.
                parts = new List<string>(n); fields = new List<string>(n);
                for (int i = 0; i < n; i++) { parts.Add(p.Text("a part's name", 64)); fields.Add(p.Text("a field's name", 64)); }
            }
            // The hashes have no count of their own; their number comes from the list of parts in
            // force.
            var hashes = new ushort[parts.Count];
            for (int i = 0; i < hashes.Length; i++) hashes[i] = p.U16("a part's hash");
            long finalAt = p.Offset;
            byte last = p.Byte("the last-block flag");
            if (last > 1) throw new DemoFormatException($"the last-block flag is {last}, not 0 or 1", finalAt);
            if (!p.AtEnd) throw p.Fail("a block goes on past its checkpoint");
            final = last == 1;
            _checkpoints.Add(new DemoCheckpoint(Frames, total, parts, fields, hashes));
            _blocks.Add((start, (int)length, frames));
            at = next;
        }
        // A file cut exactly between two blocks passes every checksum, and only the missing last
        // flag reveals it.
        if (!final) throw new DemoFormatException($"the demo is cut short: it ends after {_blocks.Count} blocks without its final state", _data.Length);
    }

    /// <summary>Plays the frames from the start.</summary>
    public Playback Play() => new(this);

    /// <summary>The frames in order, each with the checkpoint that follows it when one does.</summary>
    public sealed class Playback
    {
        private readonly DemoReader _demo;
        private readonly DemoFrameCodec _codec = new();
        /// <summary>
        /// _block is -1 until the first frame is asked for. _inBlock counts frames already taken
        /// from the block; _pos and _end are absolute offsets of the next frame and of the
        /// payload's end.
        /// </summary>
        private int _block = -1, _inBlock, _pos, _end;

        internal Playback(DemoReader demo) => _demo = demo;

        public long Tick { get; private set; }
        /// <summary>Set when the frame just read closed its block: the state the recording had after it.</summary>
        public DemoCheckpoint? Checkpoint { get; private set; }
        public bool Done => Tick >= _demo.Frames;

        /// <summary>
        /// At the end it returns false with default outputs and leaves the snapshot untouched.
        /// </summary>
        public bool Next(InputSnapshot into, out float dt, out DemoScreen screen, out ushort tickHash)
        {
            Checkpoint = null;
            dt = 0; screen = default; tickHash = 0;
            if (Done) return false;
            // A loop, not an if, because a block may hold zero frames. Such a block is stepped
            // over and its checkpoint is not surfaced here, though Final and Checkpoints still
            // have it. Done being false guarantees a later block with a frame.
            while (_block < 0 || _inBlock >= _demo._blocks[_block].Frames)
            {
                _block++;
                _inBlock = 0;
                var (start, length, _) = _demo._blocks[_block];
                var head = new DemoByteReader(_demo._data.AsSpan(start, length), start);
                // Read only to move past the count; the value itself is already in _blocks.
                head.Count("the number of frames in a block", DemoFormat.MaxFramesPerBlock);
                _pos = (int)head.Offset;
                _end = start + length;
            }
            var r = new DemoByteReader(_demo._data.AsSpan(_pos, _end - _pos), _pos);
            _codec.Read(ref r, into, out dt, out screen, out tickHash);
            _pos = (int)r.Offset;
            _inBlock++;
            Tick++;
            if (_inBlock == _demo._blocks[_block].Frames) Checkpoint = _demo._checkpoints[_block];
            return true;
        }
    }
}

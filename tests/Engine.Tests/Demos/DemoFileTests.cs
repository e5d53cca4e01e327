/*
 * Proves that a recorded demo survives a round trip through DemoWriter and DemoReader, and that
 * damaged or oversized data is refused. Frames() builds a fixed input sequence, and Write() runs a
 * small world over it, returning the file's bytes with the state totals seen on the way. The tests
 * read those bytes back, compare them with a second, identical call to Frames(), or spoil them
 * first. Recording has an order: run the frame, compute the state hash, add the frame, then take a
 * checkpoint or finish.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Demos;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.Tests.Core;

namespace Vaultbreak.Engine.Tests.Demos;

public class DemoFileTests
{
    /// <summary>
    /// Shared by the tests, which derive variants using `with` and leave this instance as it is.
    /// </summary>
    private static readonly DemoHeader Header = new()
    {
        GameVersion = "1.2.3", ContentHash = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray(), Seed = -7, Level = 3,
        Modifiers = 5, Autoplay = DemoAutoplay.Idle, Windowed = true,
        Settings = [new("mouse sensitivity", 0.35f), new("invert y", 1f)],
        Profile = [new("Coins", ProfileValue.FromInt(150)), new("Volume", ProfileValue.FromFloat(0.5f))],
        LevelFileName = "mine.lvl", LevelFileText = "level index=2 title=\"Ambush\"\n",
    };

    // Frames that use every part of the frame layout: held keys, taps, whole and fractional mouse motion,
    // exact-microsecond and odd frame times, the wheel, a pad, touches, focus and a resized window.
    private static List<(float Dt, InputSnapshot Input, DemoScreen Screen)> Frames()
    {
        var frames = new List<(float, InputSnapshot, DemoScreen)>();
        // 150 is deliberately no multiple of 60, so the last 30 frames lie past the final regular
        // checkpoint and have to be covered by Finish.
        for (int i = 0; i < 150; i++)
        {
            var s = new InputSnapshot();
            s.Keys[(int)Key.W] = i > 10;
            s.Keys[(int)Key.LeftShift] = i % 7 == 0;
            s.MouseButtons[(int)MouseButton.Left] = i % 20 < 3;
            // Cycles through whole, fractional and no motion: frame 0 gives (-5, -2), frame 1
            // gives (0.25, 1.5) and frame 2 gives zero.
            s.MouseDelta = i % 3 == 0 ? new Vector2(i % 11 - 5, -2) : i % 3 == 1 ? new Vector2(0.25f * i, 1.5f) : Vector2.Zero;
            s.MousePosition = new Vector2(640 + i, 360);
            s.MouseWheel = i == 40 ? -1f : 0f;
            s.GamepadConnected = i > 100;
            // The stick climbs from 1/60 at frame 101 to 49/60 at frame 149, so its value differs
            // in each of these frames.
            if (i > 100) { s.GamepadAxes[(int)GamepadAxis.LeftX] = (i - 100) / 60f; s.GamepadButtons[(int)GamepadButton.South] = i % 2 == 0; }
            if (i is > 50 and < 60) s.Touches.Add(new TouchPoint { Id = 3, Position = new Vector2(i, 2 * i) });
            // Focus is away for frames 70 to 75 inclusive; the screen below carries the same flag,
            // so the two agree.
            s.HasFocus = i is < 70 or > 75;
            float dt = i < 60 ? 1f / 60f : i < 120 ? 0.016667f : 1f / 144f;
            frames.Add((dt, s, new DemoScreen(i < 90 ? 1280 : 1920, i < 90 ? 720 : 1080, 96f, s.HasFocus)));
        }
        return frames;
    }

    // A demo of a small running scene, with a checkpoint every 60 frames.
    private static (byte[] Bytes, List<ulong> Totals) Write()
    {
        using var w = new TestWorld(build: s => s.CreateObject("Crate"));
        var writer = new DemoWriter(Header);
        var state = new StateHash();
        var totals = new List<ulong>();
        int n = 0;
        foreach (var (dt, input, screen) in Frames())
        {
            // The scene advances by dt alone. The input is recorded but not fed to the world, so
            // the hashes depend on the frame times.
            w.Runtime.RunFrame(dt);
            writer.AddFrame(dt, input, screen, state.Compute(w.Runtime));
            // Counting before the test puts checkpoints after frames 60 and 120. The checkpoint
            // takes its data from `state`, which therefore has to hold the hash of the frame just
            // added.
            if (++n % 60 == 0) { writer.AddCheckpoint(state); totals.Add(state.Total); }
        }
        var bytes = writer.Finish(state);
        totals.Add(state.Total);
        return (bytes, totals);
    }

    [Fact]
    public void WhatIsWrittenIsReadBackExactly()
    {
        var (bytes, totals) = Write();
        var demo = DemoReader.Read(bytes);
        // Record equality compares arrays and lists by reference, so these three members are
        // borrowed from the header that was read and their contents are compared separately below.
        Assert.Equal(Header with { ContentHash = demo.Header.ContentHash, Settings = demo.Header.Settings, Profile = demo.Header.Profile }, demo.Header);
        Assert.Equal(Header.ContentHash, demo.Header.ContentHash);
        Assert.Equal(Header.Settings, demo.Header.Settings);
        Assert.Equal(Header.Profile, demo.Header.Profile);
        Assert.Equal(totals, demo.Checkpoints.Select(c => c.Total));
        // Ticks count frames from 1, and the closing state written by Finish appears as the last
        // checkpoint, at 150.
        Assert.Equal(new long[] { 60, 120, 150 }, demo.Checkpoints.Select(c => c.Tick));

        var play = demo.Play();
        // One snapshot is reused for the whole replay, so Next must also clear what has ended: the
        // touch of frames 51 to 59 has to be gone at frame 60.
        var got = new InputSnapshot();
        foreach (var (dt, input, screen) in Frames())
        {
            Assert.True(play.Next(got, out float gotDt, out var gotScreen, out _));
            // Comparing bits demands the identical float, which tells even 0 from -0.
            Assert.Equal(BitConverter.SingleToInt32Bits(dt), BitConverter.SingleToInt32Bits(gotDt));
            Assert.Equal(screen, gotScreen);
            Assert.Equal(input.Keys, got.Keys);
            Assert.Equal(input.MouseButtons, got.MouseButtons);
            Assert.Equal(input.GamepadButtons, got.GamepadButtons);
            Assert.Equal(input.GamepadAxes, got.GamepadAxes);
            Assert.Equal(input.Touches, got.Touches);
            Assert.Equal((input.MousePosition, input.MouseDelta, input.MouseWheel, input.GamepadConnected, input.HasFocus),
                (got.MousePosition, got.MouseDelta, got.MouseWheel, got.GamepadConnected, got.HasFocus));
        }
        Assert.False(play.Next(got, out _, out _, out _));
    }

    [Fact]
    public void EveryCutAndEveryFlippedByteIsRefusedWithItsPlace()
    {
        var (bytes, _) = Write();
        // Tries each proper prefix, from the empty file to one byte short. The reported offset may
        // not lie beyond the data that was left.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var e = Assert.Throws<DemoFormatException>(() => DemoReader.Read(bytes[..cut]));
            Assert.InRange(e.Offset, 0, cut);
        }
        for (int at = 0; at < bytes.Length; at++)
        {
            var damaged = (byte[])bytes.Clone();
            // Flips a single bit in a fresh copy, so one damaged byte at a time has to be enough
            // for a refusal, wherever it lies.
            damaged[at] ^= 0x10;
            var e = Assert.Throws<DemoFormatException>(() => DemoReader.Read(damaged));
            Assert.InRange(e.Offset, 0, bytes.Length);
        }
    }

    /// <summary>
    /// A row holds a label, a function that spoils a good demo, and text the error has to contain.
    /// Setting byte 8 to 2, for instance, must be reported as "format 2".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals() => new()
    {
        { "another file", b => "hello, this is text"u8.ToArray(), "not a demo file" },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[8] = 2; return c; }, "format 2" },
        { "bytes after the end", b => [.. b, 1, 0, 0, 0, 0], "after the demo's end" },
        { "cut before its final state", b => b[..(b.Length - 1)], "in the middle of" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusalSaysWhy(string _, Func<byte[], byte[]> spoil, string message)
    {
        var (bytes, _) = Write();
        var e = Assert.Throws<DemoFormatException>(() => DemoReader.Read(spoil(bytes)));
        Assert.Contains(message, e.Message);
        Assert.Contains("at byte", e.Message);
    }

    /// <summary>
    /// The limits are enforced in the writer's constructor, before a frame is recorded. Each case
    /// exceeds its limit by exactly one: 4097 profile entries, then a key of MaxText + 1
    /// characters.
    /// </summary>
    [Fact]
    public void AHeaderTheReaderWouldRefuseIsNotWritten()
    {
        var crowded = Header with { Profile = Enumerable.Range(0, DemoFormat.MaxProfileEntries + 1).Select(i => new KeyValuePair<string, ProfileValue>($"k{i}", ProfileValue.FromInt(i))).ToList() };
        Assert.Contains("more than the 4096", Assert.Throws<ArgumentException>(() => new DemoWriter(crowded)).Message);
        var longKey = Header with { Profile = [new(new string('k', DemoFormat.MaxText + 1), ProfileValue.FromInt(1))] };
        Assert.Throws<ArgumentException>(() => new DemoWriter(longKey));
    }

    [Fact]
    public void AChangedPartIsNamedAgainstTheCheckpoint()
    {
        using var w = new TestWorld(build: s => { s.CreateObject("A"); s.CreateObject("B"); });
        var writer = new DemoWriter(Header);
        var state = new StateHash();
        w.Step();
        writer.AddFrame(1f / 60f, new InputSnapshot(), new DemoScreen(1280, 720, 96f, true), state.Compute(w.Runtime));
        var demo = DemoReader.Read(writer.Finish(state));
        // Two changes are made with no frame run in between, so the recomputed state may differ
        // from the stored one in these two entries alone; object A has to stay out of the list.
        w.Runtime.Random.NextUInt();
        w.Scene.Find("B")!.Transform.LocalPosition = Vector3.One;
        state.Compute(w.Runtime);
        Assert.Equal(["world random", "B objects"], demo.Final.Differences(state, 5));
    }
}

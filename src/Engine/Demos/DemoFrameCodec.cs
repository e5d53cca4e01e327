/*
 * Packs a run of input frames into a few bytes each and unpacks them again. Write compares the
 * frame with the state left by the call before, gathers one mask bit per kind of change, then
 * emits the marked fields; Read takes those fields in the same order and applies them to its own
 * copy of that state. Each result therefore builds on the earlier calls: frames must be read in
 * the order written, none skipped, by a codec that starts from the same state as the writer's.
 */
using System.Numerics;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Engine.Demos;

/// <summary>The window the game believed it had in a frame: the interface lays out and hit-tests against it.</summary>
public readonly record struct DemoScreen(int Width, int Height, float Dpi, bool Focused);

/// <summary>
/// One frame against the one before: a change mask, then only what changed (keys and buttons as the
/// list of those that flipped, motion only when there was some), then the frame's state hash (16 bits).
/// Both sides keep the previous frame, so the writer and the reader stay in step.
/// </summary>
internal sealed class DemoFrameCodec
{
    /// <summary>
    /// Write leaves the frame it has just written here, while Read applies changes to it directly.
    /// A Read that throws may leave it half changed, so the codec cannot carry on from there.
    /// </summary>
    private readonly InputSnapshot _last = new();
    /// <summary>
    /// NaN marks that no frame has passed yet: its bits differ from those of any real frame time,
    /// so the first Write sends the time, and Read refuses a first frame without one.
    /// </summary>
    private float _dt = float.NaN;
    /// <summary>
    /// Starts with width 0, which Read takes to mean no screen received yet; a sent width below 1
    /// is refused, so the two cannot be confused.
    /// </summary>
    private DemoScreen _screen;
    private readonly List<int> _flipped = new();

    /// <summary>
    /// Up to a million, a float holds every whole number exactly, so the step between two such
    /// positions is exact as well. NaN and infinities fail the size test.
    /// </summary>
    public static bool IsWhole(float v) => MathF.Abs(v) <= DemoFormat.MaxPixels && v == MathF.Round(v);

    /// <summary>The frame time as whole microseconds when it is exactly that, else -1.</summary>
    public static long Micros(float dt)
    {
        if (!(dt >= 0f && dt <= DemoFormat.MaxFrameSeconds)) return -1;
        // Rounded, then turned back to look for an exact match: 0.016667f gives 16667 and returns
        // unchanged, while 1f / 60 also rounds to 16667 but comes back different, so it yields -1
        // and is stored raw.
        long m = (long)Math.Round(dt * 1e6);
        return FromMicros(m) == dt ? m : -1;
    }

    public static float FromMicros(long micros) => (float)(micros / 1e6);

    public void Write(DemoByteWriter w, float dt, InputSnapshot now, DemoScreen screen, ushort tickHash)
    {
        int mask = 0;
        long micros = -1;
        if (BitConverter.SingleToUInt32Bits(dt) != BitConverter.SingleToUInt32Bits(_dt))
        {
            micros = Micros(dt);
            mask |= micros >= 0 ? DemoFormat.DtMicros : DemoFormat.DtRaw;
        }
        if (Differs(now.Keys, _last.Keys)) mask |= DemoFormat.Keys;
        if (Differs(now.MouseButtons, _last.MouseButtons)) mask |= DemoFormat.MouseButtons;
        if (Differs(now.GamepadButtons, _last.GamepadButtons)) mask |= DemoFormat.PadButtons;
        if (Differs(now.GamepadAxes, _last.GamepadAxes)) mask |= DemoFormat.PadAxes;
        if (!Same(now.MousePosition, _last.MousePosition))
            // Whole-pixel pointers move by whole pixels: the step from the last position, in a byte or two.
            mask |= IsWhole(now.MousePosition.X) && IsWhole(now.MousePosition.Y) && IsWhole(_last.MousePosition.X) && IsWhole(_last.MousePosition.Y)
                ? DemoFormat.MousePositionStep : DemoFormat.MousePosition;
        // Motion and wheel are tested against zero, not the last frame, because Read clears both
        // before taking a frame's values. The same motion two frames running is therefore sent
        // twice.
        if (now.MouseDelta != Vector2.Zero)
            mask |= IsWhole(now.MouseDelta.X) && IsWhole(now.MouseDelta.Y) ? DemoFormat.MouseDeltaWhole : DemoFormat.MouseDelta;
        if (now.MouseWheel != 0f) mask |= DemoFormat.Wheel;
        if (now.GamepadConnected != _last.GamepadConnected || now.HasFocus != _last.HasFocus) mask |= DemoFormat.Flags;
        if (!SameTouches(now.Touches, _last.Touches)) mask |= DemoFormat.Touches;
        if (screen != _screen) mask |= DemoFormat.Screen;

        // Read takes the fields in this same sequence, which is not the order of the mask's bits,
        // so a field moved here must be moved there. A frame with nothing to report costs three
        // bytes: one for a mask of 0 and two for the hash.
        w.Count((ulong)mask);
        if ((mask & DemoFormat.DtRaw) != 0) w.F32(dt);
        if ((mask & DemoFormat.DtMicros) != 0) w.Count((ulong)micros);
        if ((mask & DemoFormat.Keys) != 0) WriteFlips(w, now.Keys, _last.Keys);
        if ((mask & DemoFormat.MouseButtons) != 0) WriteFlips(w, now.MouseButtons, _last.MouseButtons);
        if ((mask & DemoFormat.PadButtons) != 0) WriteFlips(w, now.GamepadButtons, _last.GamepadButtons);
        if ((mask & DemoFormat.PadAxes) != 0)
        {
            int n = 0;
            for (int i = 0; i < now.GamepadAxes.Length; i++) if (!Same(now.GamepadAxes[i], _last.GamepadAxes[i])) n++;
            w.Count((ulong)n);
            for (int i = 0; i < now.GamepadAxes.Length; i++)
                if (!Same(now.GamepadAxes[i], _last.GamepadAxes[i])) { w.Count((ulong)i); w.F32(now.GamepadAxes[i]); }
        }
        if ((mask & DemoFormat.MousePosition) != 0) { w.F32(now.MousePosition.X); w.F32(now.MousePosition.Y); }
        if ((mask & DemoFormat.MousePositionStep) != 0)
        {
            w.Signed((long)(now.MousePosition.X - _last.MousePosition.X));
            w.Signed((long)(now.MousePosition.Y - _last.MousePosition.Y));
        }
        if ((mask & DemoFormat.MouseDeltaWhole) != 0) { w.Signed((long)now.MouseDelta.X); w.Signed((long)now.MouseDelta.Y); }
        if ((mask & DemoFormat.MouseDelta) != 0) { w.F32(now.MouseDelta.X); w.F32(now.MouseDelta.Y); }
        if ((mask & DemoFormat.Wheel) != 0) w.F32(now.MouseWheel);
        if ((mask & DemoFormat.Flags) != 0) w.Byte((byte)((now.GamepadConnected ? 1 : 0) | (now.HasFocus ? 2 : 0)));
        if ((mask & DemoFormat.Touches) != 0)
        {
            w.Count((ulong)now.Touches.Count);
            foreach (var t in now.Touches) { w.Signed(t.Id); w.F32(t.Position.X); w.F32(t.Position.Y); }
        }
        if ((mask & DemoFormat.Screen) != 0)
        {
            w.Count((ulong)screen.Width); w.Count((ulong)screen.Height); w.F32(screen.Dpi); w.Byte(screen.Focused ? (byte)1 : (byte)0);
        }
        w.U16(tickHash);
        // Only now may the remembered frame move on, since the flips and steps above are measured
        // from the old one.
        _dt = dt;
        _screen = screen;
        _last.CopyFrom(now);
    }

    /// <summary>Reads one frame into <paramref name="into"/>; everything out of range is refused with its offset.</summary>
    public void Read(ref DemoByteReader r, InputSnapshot into, out float dt, out DemoScreen screen, out ushort tickHash)
    {
        long at = r.Offset;
        // The limit has all the known bits set, so a mask with any higher bit is refused before an
        // unknown field could shift the reading of the rest.
        int mask = (int)r.Count("a frame's change mask", DemoFormat.KnownMask);
        if ((mask & DemoFormat.DtRaw) != 0 && (mask & DemoFormat.DtMicros) != 0) throw new DemoFormatException("a frame gives its time twice", at);
        if ((mask & DemoFormat.MouseDelta) != 0 && (mask & DemoFormat.MouseDeltaWhole) != 0) throw new DemoFormatException("a frame gives its mouse motion twice", at);
        if ((mask & DemoFormat.MousePosition) != 0 && (mask & DemoFormat.MousePositionStep) != 0) throw new DemoFormatException("a frame gives its pointer twice", at);
        if (float.IsNaN(_dt) && (mask & (DemoFormat.DtRaw | DemoFormat.DtMicros)) == 0) throw new DemoFormatException("the first frame has no frame time", at);
        if ((mask & DemoFormat.DtRaw) != 0) _dt = r.F32("a frame time", 0f, DemoFormat.MaxFrameSeconds);
        if ((mask & DemoFormat.DtMicros) != 0) _dt = FromMicros((long)r.Count("a frame time", 1_000_000));
        if ((mask & DemoFormat.Keys) != 0) ReadFlips(ref r, _last.Keys, "key");
        if ((mask & DemoFormat.MouseButtons) != 0) ReadFlips(ref r, _last.MouseButtons, "mouse button");
        if ((mask & DemoFormat.PadButtons) != 0) ReadFlips(ref r, _last.GamepadButtons, "gamepad button");
        if ((mask & DemoFormat.PadAxes) != 0)
        {
            int n = (int)r.Count("the number of gamepad axes", (ulong)_last.GamepadAxes.Length);
            for (int i = 0; i < n; i++)
            {
                int axis = (int)r.Count("a gamepad axis", (ulong)_last.GamepadAxes.Length - 1);
                _last.GamepadAxes[axis] = r.F32("a gamepad axis value", -1f, 1f);
            }
        }
        if ((mask & DemoFormat.MousePosition) != 0)
            _last.MousePosition = new Vector2(r.F32("the pointer's x", -DemoFormat.MaxPixels, DemoFormat.MaxPixels), r.F32("the pointer's y", -DemoFormat.MaxPixels, DemoFormat.MaxPixels));
        if ((mask & DemoFormat.MousePositionStep) != 0)
        {
            long stepAt = r.Offset;
            // A step may run from one edge of the allowed range to the other, hence twice
            // MaxPixels. The check below then holds the landing place to the range, since IsWhole
            // also tests the size.
            var p = _last.MousePosition + new Vector2(r.Signed("the pointer's step", 2 * (long)DemoFormat.MaxPixels), r.Signed("the pointer's step", 2 * (long)DemoFormat.MaxPixels));
            if (!IsWhole(_last.MousePosition.X) || !IsWhole(_last.MousePosition.Y) || !IsWhole(p.X) || !IsWhole(p.Y))
                throw new DemoFormatException("the pointer steps from or to a place off the whole pixels", stepAt);
            _last.MousePosition = p;
        }
        // Both belong to one frame only; without this reset the previous motion would repeat
        // whenever the mask leaves it out.
        _last.MouseDelta = Vector2.Zero;
        _last.MouseWheel = 0f;
        if ((mask & DemoFormat.MouseDeltaWhole) != 0)
            _last.MouseDelta = new Vector2(r.Signed("the mouse motion", (long)DemoFormat.MaxPixels), r.Signed("the mouse motion", (long)DemoFormat.MaxPixels));
        if ((mask & DemoFormat.MouseDelta) != 0)
            _last.MouseDelta = new Vector2(r.F32("the mouse motion", -DemoFormat.MaxPixels, DemoFormat.MaxPixels), r.F32("the mouse motion", -DemoFormat.MaxPixels, DemoFormat.MaxPixels));
        if ((mask & DemoFormat.Wheel) != 0) _last.MouseWheel = r.F32("the wheel", -1000f, 1000f);
        if ((mask & DemoFormat.Flags) != 0)
        {
            long flagsAt = r.Offset;
            byte flags = r.Byte("a frame's flags");
            if (flags > 3) throw new DemoFormatException($"a frame's flags are {flags}, not 0 to 3", flagsAt);
            _last.GamepadConnected = (flags & 1) != 0;
            _last.HasFocus = (flags & 2) != 0;
        }
        if ((mask & DemoFormat.Touches) != 0)
        {
            int n = (int)r.Count("the number of touches", DemoFormat.MaxTouches);
            _last.Touches.Clear();
            for (int i = 0; i < n; i++)
            {
                int id = (int)r.Signed("a touch id", 1_000_000);
                var p = new Vector2(r.F32("a touch's x", -DemoFormat.MaxPixels, DemoFormat.MaxPixels), r.F32("a touch's y", -DemoFormat.MaxPixels, DemoFormat.MaxPixels));
                _last.Touches.Add(new TouchPoint { Id = id, Position = p });
            }
        }
        if ((mask & DemoFormat.Screen) != 0)
        {
            int width = (int)r.Count("the screen width", DemoFormat.MaxScreenSide);
            int height = (int)r.Count("the screen height", DemoFormat.MaxScreenSide);
            float dpi = r.F32("the screen density", 1f, 10000f);
            long focusAt = r.Offset;
            byte focused = r.Byte("the window focus");
            if (focused > 1 || width < 1 || height < 1) throw new DemoFormatException("the screen is out of range", focusAt);
            _screen = new DemoScreen(width, height, dpi, focused == 1);
        }
        if (_screen.Width == 0) throw new DemoFormatException("the first frame has no screen", at);
        tickHash = r.U16("a frame's state hash");
        dt = _dt;
        screen = _screen;
        // The caller's snapshot is filled only here, so a frame that fails part-way leaves it
        // untouched.
        into.CopyFrom(_last);
    }

    /// <summary>
    /// Comparing bits keeps a replay exact: 0 and -0 count as different, and a NaN equals itself
    /// when its bits match.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    /// <summary>
    /// Walks the length of a, so b must be at least as long.
    /// </summary>
    private static bool Differs(bool[] a, bool[] b)
    {
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return true;
        return false;
    }

    private static bool Differs(float[] a, float[] b)
    {
        for (int i = 0; i < a.Length; i++) if (!Same(a[i], b[i])) return true;
        return false;
    }

    /// <summary>
    /// Compared place by place, so the same touches in another order count as a change.
    /// </summary>
    private static bool SameTouches(List<TouchPoint> a, List<TouchPoint> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i].Id != b[i].Id || !Same(a[i].Position, b[i].Position)) return false;
        return true;
    }

    private void WriteFlips(DemoByteWriter w, bool[] now, bool[] before)
    {
        _flipped.Clear();
        for (int i = 0; i < now.Length; i++) if (now[i] != before[i]) _flipped.Add(i);
        w.Count((ulong)_flipped.Count);
        // Each index as the gap from the one before, so a handful of keys take a byte each.
        int previous = -1;
        // With 4, 5 and 9 flipped the gaps are 4, 0 and 3. The indices rise by at least one, so
        // the gap cannot go below 0, and starting from -1 lets index 0 give a gap of 0.
        foreach (int i in _flipped) { w.Count((ulong)(i - previous - 1)); previous = i; }
    }

    /// <summary>
    /// Undoes WriteFlips by flipping entries in place, so state must hold the previous frame on
    /// entry.
    /// </summary>
    private static void ReadFlips(ref DemoByteReader r, bool[] state, string what)
    {
        int n = (int)r.Count($"the number of {what}s that changed", (ulong)state.Length);
        int index = -1;
        for (int k = 0; k < n; k++)
        {
            long at = r.Offset;
            // Gaps 4, 0 and 3 lead back to 4, 5 and 9. The added 1 makes each index larger than
            // the one before, so no entry flips twice. Each gap is limited by itself, but their
            // sum still needs the check below.
            index += 1 + (int)r.Count($"a {what}", (ulong)state.Length);
            if (index >= state.Length) throw new DemoFormatException($"a {what} number {index} is past the last one ({state.Length - 1})", at);
            state[index] = !state[index];
        }
    }
}

/*
 * Turns raw device snapshots into the input a game reads: key edges, named buttons, smoothed axes
 * and pointers. Each frame the runtime hook calls Poll, which keeps the old snapshot, has the
 * source fill the new one, then updates buttons, axes and pointers in turn. The getters only read
 * what that poll left, so answers hold steady for the whole frame. Named lookups go from name to
 * definition in the InputTable, then to a slot number shared by the parallel state arrays;
 * RefreshTable must bring those slots and arrays up to date before they are indexed.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Input;

public enum PointerPhase { Began, Held, Ended }

/// <summary>A finger or the mouse this frame, in window pixels from the top left.</summary>
public struct PointerEvent
{
    public int Id;
    public Vector2 Position;
    /// <summary>
    /// Motion since the previous frame; zero when the pointer begins or ends.
    /// </summary>
    public Vector2 Delta;
    public PointerPhase Phase;
}

/// <summary>
/// The input model, polled from its source at the start of every frame. "Down" and "up" are true
/// only in the frame the state changed. Smoothed axes move in real time, so menus work while paused.
/// Losing focus releases everything.
/// </summary>
public sealed class InputState : IFrameHook
{
    /// <summary>The id the mouse gets when it acts as a touch.</summary>
    public const int MousePointerId = -1;

    /// <summary>
    /// Both snapshots are allocated once and overwritten at each poll; an edge is a difference
    /// between them.
    /// </summary>
    private readonly InputSnapshot _now = new();
    private readonly InputSnapshot _before = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    /// <summary>
    /// The list handed out by Pointers, rebuilt in place at each poll, so a caller that wants to
    /// keep events must copy them.
    /// </summary>
    private readonly List<PointerEvent> _pointers = new();
    private readonly List<PointerEvent> _lastPointers = new();
    /// <summary>
    /// Indexed by the button's position in Table.Buttons. Edges of named buttons come from this
    /// pair rather than from the snapshots: with W and Up on one button, letting go of W while Up
    /// is held gives no button-up.
    /// </summary>
    private bool[] _buttonHeld = Array.Empty<bool>();
    private bool[] _buttonBefore = Array.Empty<bool>();
    private float[] _axisValue = Array.Empty<float>();
    private float[] _axisRaw = Array.Empty<float>();
    private int _tableVersion = -1;
    private bool _cursorLocked;
    /// <summary>
    /// Set by a lock change and used up by the next poll, which drops that one frame's mouse
    /// motion.
    /// </summary>
    private bool _skipNextDelta;
    private Runtime? _runtime;

    public InputState(IInputSource source, InputTable? table = null)
    {
        Source = source;
        Table = table ?? InputTable.CreateDefault();
    }

    public IInputSource Source { get; set; }
    public InputTable Table { get; set; }
    /// <summary>The mouse's left button presses the interface like a finger while the cursor is free.</summary>
    public bool MouseActsAsPointer { get; set; } = true;

    /// <summary>Installs the input model on the runtime, or changes the source of the one installed.</summary>
    public static InputState Install(Runtime runtime, IInputSource? source = null, InputTable? table = null)
    {
        // One input model per runtime: a second call only swaps the source or table that was
        // given, so references to the model stay valid and the hook is not added twice.
        var existing = runtime.TryService<InputState>();
        if (existing != null)
        {
            if (source != null) existing.Source = source;
            if (table != null) existing.Table = table;
            return existing;
        }
        // Without a source the model gets a scripted one, which reports nothing pressed until code
        // drives it.
        var input = new InputState(source ?? new ScriptedInputSource(), table) { _runtime = runtime };
        runtime.SetService(input);
        runtime.AddHook(input);
        return input;
    }

    public static InputState Of(Runtime runtime) => runtime.TryService<InputState>() ?? Install(runtime);

    public bool HasFocus => _now.HasFocus;
    public bool GamepadConnected => _now.GamepadConnected;
    public Vector2 MousePosition => _now.MousePosition;
    public Vector2 MouseDelta => _now.MouseDelta;
    public float MouseWheel => _now.MouseWheel;

    /// <summary>Asked for by the game (mouse look); the source hides and holds the cursor.</summary>
    public bool CursorLocked
    {
        get => _cursorLocked;
        set
        {
            // Setting the same value again does nothing, so a caller may assign it every frame
            // without losing mouse motion each time.
            if (_cursorLocked == value) return;
            _cursorLocked = value;
            // The first motion after a lock change is the cursor jumping, not the player.
            _skipNextDelta = true;
            Source.SetCursorLocked(value);
        }
    }

    /// <summary>Touches and the mouse-as-touch this frame; ended pointers appear once with their last position.</summary>
    public IReadOnlyList<PointerEvent> Pointers => _pointers;

    void IFrameHook.FrameStarting(Runtime runtime) => Poll(runtime.Clock.RealDeltaTime);

    /// <summary>Takes a new snapshot from the source and works out edges, axes and pointers.</summary>
    public void Poll(float realDelta)
    {
        // Must come before the source writes, since the same _now object is refilled; afterwards
        // the old state would be gone and no edge could be seen.
        _before.CopyFrom(_now);
        _now.BeginPoll();
        Source.Poll(_now);
        // Only _now is released. _before still holds what was down, so keys and buttons held when
        // focus goes read as "up" in this frame, and open pointers end.
        if (!_now.HasFocus)
        {
            _now.ReleaseAll();
            _now.HasFocus = false;
        }
        // Done before UpdateAxes so that axes driven by the mouse miss the jump too.
        if (_skipNextDelta) { _now.MouseDelta = Vector2.Zero; _skipNextDelta = false; }
        RefreshTable();
        UpdateButtons();
        UpdateAxes(realDelta);
        UpdatePointers();
    }

    // ---- Keys and mouse buttons ------------------------------------------------------

    public bool GetKey(Key key) => _now.Keys[(int)key];
    public bool GetKeyDown(Key key) => _now.Keys[(int)key] && !_before.Keys[(int)key];
    public bool GetKeyUp(Key key) => !_now.Keys[(int)key] && _before.Keys[(int)key];

    /// <summary>
    /// The unsigned cast rejects negative numbers and too large ones in one comparison: -1 becomes
    /// 4294967295. Out-of-range buttons read as not held.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < (uint)MouseButton.Count && _now.MouseButtons[button];
    /// <summary>
    /// GetMouseButton goes first because its range check also guards the index into _before.
    /// </summary>
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && !_before.MouseButtons[button];
    public bool GetMouseButtonUp(int button) => (uint)button < (uint)MouseButton.Count && !_now.MouseButtons[button] && _before.MouseButtons[button];

    public bool GetGamepadButton(GamepadButton b) => _now.GamepadButtons[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _now.GamepadButtons[(int)b] && !_before.GamepadButtons[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => _now.GamepadAxes[(int)a];

    /// <summary>True if any key went down this frame.</summary>
    public bool AnyKeyDown()
    {
        // Starts at 1 to pass over Key.None.
        for (int i = 1; i < _now.Keys.Length; i++) if (_now.Keys[i] && !_before.Keys[i]) return true;
        return false;
    }

    /// <summary>
    /// The first key, mouse button, gamepad button or trigger pull that went down this frame, for
    /// rebinding: keys first, then mouse, then gamepad. False when nothing went down.
    /// </summary>
    public bool TryGetPressed(out InputBinding pressed)
    {
        for (int i = 1; i < (int)Key.Count; i++)
            if (_now.Keys[i] && !_before.Keys[i]) { pressed = InputBinding.Of((Key)i); return true; }
        for (int i = 0; i < (int)MouseButton.Count; i++)
            if (_now.MouseButtons[i] && !_before.MouseButtons[i]) { pressed = InputBinding.Of((MouseButton)i); return true; }
        for (int i = 0; i < (int)GamepadButton.Count; i++)
            if (_now.GamepadButtons[i] && !_before.GamepadButtons[i]) { pressed = InputBinding.Of((GamepadButton)i); return true; }
        // A trigger counts as pressed on crossing 0.5: going from 0.4 to 0.6 reports it, staying
        // at 0.6 does not.
        foreach (var t in Triggers)
            if (_now.GamepadAxes[(int)t] >= 0.5f && _before.GamepadAxes[(int)t] < 0.5f) { pressed = InputBinding.Of(t); return true; }
        pressed = default;
        return false;
    }

    private static readonly GamepadAxis[] Triggers = { GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger };

    // ---- Named buttons and axes -------------------------------------------------------

    public bool GetButton(string name) => ButtonSlot(name) is int i && _buttonHeld[i];
    public bool GetButtonDown(string name) => ButtonSlot(name) is int i && _buttonHeld[i] && !_buttonBefore[i];
    public bool GetButtonUp(string name) => ButtonSlot(name) is int i && !_buttonHeld[i] && _buttonBefore[i];

    /// <summary>The smoothed value: digital inputs ramp, analogue inputs pass through.</summary>
    public float GetAxis(string name) => AxisSlot(name) is int i ? _axisValue[i] : 0f;
    /// <summary>The value without smoothing: keys give -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => AxisSlot(name) is int i ? _axisRaw[i] : 0f;

    /// <summary>Zeroes the smoothed axes (after a menu closes, say).</summary>
    public void ResetAxes()
    {
        Array.Clear(_axisValue);
        Array.Clear(_axisRaw);
        // The ramps must go too, or the next poll would carry on from the old value. A key still
        // held starts again from 0.
        Array.Clear(_rampState);
    }

    /// <summary>
    /// Gives the button's slot in the state arrays, or null for an unknown name, which the getters
    /// turn into false. Refreshing here lets a button added since the last poll be looked up at
    /// once; it reads as not held until the next poll.
    /// </summary>
    private int? ButtonSlot(string name)
    {
        RefreshTable();
        if (Table.TryGetButton(name, out var b)) return _buttonIndex[b];
        ReportUnknown("button", name);
        return null;
    }

    private int? AxisSlot(string name)
    {
        RefreshTable();
        if (Table.TryGetAxis(name, out var a)) return _axisIndex[a];
        ReportUnknown("axis", name);
        return null;
    }

    private void ReportUnknown(string kind, string name)
    {
        // Add returns false for a name already in the set, so a getter called every frame with a
        // wrong name doesn't flood the log.
        if (_reportedUnknown.Add(name)) (_runtime ?? Runtime.Current)?.Log.Error($"Input {kind} '{name}' is not in the input table.");
    }

    /// <summary>
    /// Keyed by object identity, so changing a definition's bindings leaves its slot alone.
    /// </summary>
    private readonly Dictionary<ButtonDefinition, int> _buttonIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AxisDefinition, int> _axisIndex = new(ReferenceEqualityComparer.Instance);
    private InputTable? _indexedTable;

    private void RefreshTable()
    {
        // A version number only has meaning within its own table, so the table's identity is
        // compared as well. Key and button lists are read afresh at each poll and need no version
        // change.
        if (ReferenceEquals(_indexedTable, Table) && _tableVersion == Table.Version) return;
        _indexedTable = Table;
        _tableVersion = Table.Version;
        _buttonIndex.Clear();
        _axisIndex.Clear();
        for (int i = 0; i < Table.Buttons.Count; i++) _buttonIndex[Table.Buttons[i]] = i;
        for (int i = 0; i < Table.Axes.Count; i++) _axisIndex[Table.Axes[i]] = i;
        // Resize keeps existing entries. InputTable only appends, so when the same table grows,
        // old slots keep their state and new ones start at false or 0.
        Array.Resize(ref _buttonHeld, Table.Buttons.Count);
        Array.Resize(ref _buttonBefore, Table.Buttons.Count);
        Array.Resize(ref _axisValue, Table.Axes.Count);
        Array.Resize(ref _axisRaw, Table.Axes.Count);
        Array.Resize(ref _rampState, Table.Axes.Count);
    }

    private void UpdateButtons()
    {
        var buttons = Table.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            _buttonBefore[i] = _buttonHeld[i];
            _buttonHeld[i] = IsHeld(buttons[i]);
        }
    }

    private bool IsHeld(ButtonDefinition b)
    {
        foreach (var k in b.Keys) if (_now.Keys[(int)k]) return true;
        foreach (var m in b.MouseButtons) if (_now.MouseButtons[(int)m]) return true;
        foreach (var g in b.GamepadButtons) if (_now.GamepadButtons[(int)g]) return true;
        // Reaching the threshold exactly is enough. The sign matters: with a positive threshold, a
        // stick pushed the negative way doesn't press the button.
        return b.Axis is { } a && _now.GamepadAxes[(int)a] >= b.AxisThreshold;
    }

    private void UpdateAxes(float dt)
    {
        var axes = Table.Axes;
        for (int i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            float digital = Digital(a);
            float analogue = Analogue(a);
            // The larger magnitude wins, and a tie goes to the digital value.
            _axisRaw[i] = MathF.Abs(analogue) > MathF.Abs(digital) ? analogue : digital;

            // The ramp only follows the digital part; analogue input wins when pushed further.
            float ramp = _rampState[i];
            if (digital != 0f)
            {
                // With sensitivity 3 and dt 0.1, reversing from 0.6 to a target of -1 gives -0.3
                // with Snap (0, then one step) and 0.3 without.
                if (a.Snap && ramp != 0f && MathF.Sign(ramp) != MathF.Sign(digital)) ramp = 0f;
                ramp = MoveTowards(ramp, digital, a.Sensitivity * dt);
            }
            else ramp = MoveTowards(ramp, 0f, a.Gravity * dt);
            _rampState[i] = ramp;
            _axisValue[i] = MathF.Abs(analogue) > MathF.Abs(ramp) ? analogue : ramp;
        }
    }

    /// <summary>
    /// Kept apart from _axisValue, which may hold a stick or mouse value; otherwise letting go of
    /// the stick would leave the ramp to fall from there.
    /// </summary>
    private float[] _rampState = Array.Empty<float>();

    private float Digital(AxisDefinition a)
    {
        float v = 0f;
        // The break makes several keys on one side count once, so D and Right together give 1.
        // Opposite sides cancel to 0.
        foreach (var k in a.PositiveKeys) if (_now.Keys[(int)k]) { v += 1f; break; }
        foreach (var k in a.NegativeKeys) if (_now.Keys[(int)k]) { v -= 1f; break; }
        float pad = 0f;
        foreach (var g in a.PositiveButtons) if (_now.GamepadButtons[(int)g]) { pad += 1f; break; }
        foreach (var g in a.NegativeButtons) if (_now.GamepadButtons[(int)g]) { pad -= 1f; break; }
        // Gamepad buttons count only when the keys come to 0, whether none is held or both sides
        // cancel.
        if (v == 0f) v = pad;
        return a.Invert ? -v : v;
    }

    private float Analogue(AxisDefinition a)
    {
        float v = 0f;
        if (a.Mouse is { } m)
        {
            float raw = m switch { MouseAxis.X => _now.MouseDelta.X, MouseAxis.Y => _now.MouseDelta.Y, _ => _now.MouseWheel };
            // Mouse motion is already an amount per frame, so it isn't multiplied by time, and it
            // isn't limited to -1..1: 20 pixels at scale 0.1 give 2.
            v = raw * a.MouseScale;
        }
        if (a.Stick is { } s)
        {
            float stick = _now.GamepadAxes[(int)s];
            // The range outside the dead zone is stretched back to 0..1, so there is no jump at
            // its edge. With a zone of 0.19, a stick at 0.595 gives 0.405 / 0.81 = 0.5, and full
            // push still gives 1.
            if (MathF.Abs(stick) < a.DeadZone) stick = 0f;
            else if (a.DeadZone > 0f) stick = MathF.Sign(stick) * (MathF.Abs(stick) - a.DeadZone) / (1f - a.DeadZone);
            if (MathF.Abs(stick) > MathF.Abs(v)) v = stick;
        }
        return a.Invert ? -v : v;
    }

    /// <summary>
    /// Lands exactly on the target when it is within one step, so a ramp neither overshoots nor
    /// jitters around it. A step of 0 leaves the value where it is.
    /// </summary>
    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // ---- Pointers --------------------------------------------------------------------

    private void UpdatePointers()
    {
        _lastPointers.Clear();
        // Pointers that ended last frame are dropped here, which is why Ended shows for one frame
        // and a reused id begins anew.
        foreach (var p in _pointers) if (p.Phase != PointerPhase.Ended) _lastPointers.Add(p);
        _pointers.Clear();

        foreach (var t in _now.Touches) AddPointer(t.Id, t.Position);
        // Locking the cursor during a press stops the mouse being added, so its pointer ends below
        // as if the button had been released.
        if (MouseActsAsPointer && !_cursorLocked && _now.MouseButtons[(int)MouseButton.Left])
            AddPointer(MousePointerId, _now.MousePosition);

        // Whatever was down last frame and wasn't added above has been lifted; its last known
        // position is used because the source no longer reports one.
        foreach (var last in _lastPointers)
        {
            if (IndexOfPointer(_pointers, last.Id) >= 0) continue;
            _pointers.Add(new PointerEvent { Id = last.Id, Position = last.Position, Phase = PointerPhase.Ended });
        }
    }

    private void AddPointer(int id, Vector2 position)
    {
        int before = IndexOfPointer(_lastPointers, id);
        var e = new PointerEvent { Id = id, Position = position, Phase = before < 0 ? PointerPhase.Began : PointerPhase.Held };
        if (before >= 0) e.Delta = position - _lastPointers[before].Position;
        _pointers.Add(e);
    }

    private static int IndexOfPointer(List<PointerEvent> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return i;
        return -1;
    }
}

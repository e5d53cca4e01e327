/*
 * Tests how scripted device input turns into the keys, axes, buttons and pointers that a game
 * reads. Each test builds its own MediaWorld, scripts devices through w.Input, calls Step to have
 * them polled, and reads the result from w.State. Held keys and buttons last until they are
 * released, whereas taps and mouse motion are spent in one frame, so the number of steps between
 * an action and its assertion matters. A second class covers the text form of bindings and the
 * detection of new presses.
 */
using System.Numerics;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Tests.Media;

namespace Vaultbreak.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_key_is_down_only_in_the_frame_it_went_down_and_up_only_in_the_frame_it_was_released()
    {
        var w = new MediaWorld();
        var seen = new List<string>();
        // Turns the three queries for one key into a word list, so a whole run reads as a
        // sequence: "held down" in the first frame of a press, "held" while it lasts, and "- up"
        // in the frame of release.
        void Record() => seen.Add($"{(w.State.GetKey(Key.R) ? "held" : "-")}{(w.State.GetKeyDown(Key.R) ? " down" : "")}{(w.State.GetKeyUp(Key.R) ? " up" : "")}");

        w.Input.HoldKey(Key.R);
        w.Step(); Record();
        w.Step(); Record();
        w.Input.ReleaseKey(Key.R);
        w.Step(); Record();
        w.Step(); Record();
        // A tap needs no release call: it is held and down for one frame, and the frame after
        // reports it as up.
        w.Input.TapKey(Key.R);
        w.Step(); Record();
        w.Step(); Record();
        Assert.Equal(new[] { "held down", "held", "- up", "-", "held down", "- up" }, seen);
    }

    [Fact]
    public void Taps_in_successive_frames_each_arrive()
    {
        var w = new MediaWorld();
        var seen = new List<string>();
        w.Input.TapKey(Key.Digit2);
        w.Step(); seen.Add($"{w.State.GetKeyDown(Key.Digit2)} {w.State.GetKey(Key.Digit3)}");
        // The second tap is scripted after the first was polled, so the frames must not merge:
        // Digit2 is already released in the frame in which Digit3 goes down.
        w.Input.TapKey(Key.Digit3);
        w.Step(); seen.Add($"{w.State.GetKey(Key.Digit2)} {w.State.GetKeyDown(Key.Digit3)}");
        w.Step(); seen.Add($"{w.State.GetKey(Key.Digit2)} {w.State.GetKey(Key.Digit3)}");
        Assert.Equal(new[] { "True False", "False True", "False False" }, seen);
    }

    [Fact]
    public void Key_axes_ramp_at_their_sensitivity_fall_back_at_gravity_and_snap_on_reversal()
    {
        // At 0.05 s a frame, the expected 0.3 after two steps means 0.15 a step, or 3 units per
        // second.
        var w = new MediaWorld(frameTime: 0.05f);
        float Axis() => w.State.GetAxis(InputNames.Horizontal);

        w.Input.HoldKey(Key.D);
        w.Step(2);
        Assert.Equal(0.3f, Axis(), 3);
        Assert.Equal(1f, w.State.GetAxisRaw(InputNames.Horizontal));
        // Ten more steps would add 1.5, so this shows the axis stopping at exactly 1.
        w.Step(10);
        Assert.Equal(1f, Axis());

        w.Input.ReleaseKey(Key.D);
        // Falling uses the same rate here: two steps take 0.3 off, leaving 0.7, while the raw
        // value drops to 0 at once.
        w.Step(2);
        Assert.Equal(0.7f, Axis(), 3);
        Assert.Equal(0f, w.State.GetAxisRaw(InputNames.Horizontal));

        w.Input.HoldKey(Key.A);
        w.Step();
        // Reversing snaps to zero before ramping the other way. Without the snap, one step from
        // 0.7 would give 0.55 instead of -0.15.
        Assert.Equal(-0.15f, Axis(), 3);
    }

    [Fact]
    public void Axes_smooth_in_real_time_so_menus_work_while_paused()
    {
        var w = new MediaWorld(frameTime: 0.05f);
        // Game time all but stands still. Smoothing by scaled time would leave the axis near
        // 0.000003 instead of the 0.3 that real time gives.
        w.Runtime.Clock.TimeScale = 0.00001f;
        w.Input.HoldKey(Key.W);
        w.Step(2);
        Assert.Equal(0.3f, w.State.GetAxis(InputNames.Vertical), 3);
    }

    /// <summary>
    /// Mouse motion is scaled by 0.1, and its vertical direction is flipped: -5 reads as +0.5. Pad
    /// axes pass through unchanged under their own names, but the last row shows that a slight
    /// stick push of 0.19 does not move Horizontal.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>, float> AxisCases => new()
    {
        { InputNames.MouseX, s => s.MoveMouse(new Vector2(12f, 0f)), 1.2f },
        { InputNames.MouseY, s => s.MoveMouse(new Vector2(0f, -5f)), 0.5f },
        { InputNames.MouseScrollWheel, s => s.ScrollWheel(-1f), -0.1f },
        { InputNames.JoystickMoveX, s => s.SetGamepadAxis(GamepadAxis.LeftX, -0.6f), -0.6f },
        { InputNames.JoystickMoveY, s => s.SetGamepadAxis(GamepadAxis.LeftY, 0.2f), 0.2f },
        { InputNames.JoystickLookX, s => s.SetGamepadAxis(GamepadAxis.RightX, 0.9f), 0.9f },
        { InputNames.JoystickLookY, s => s.SetGamepadAxis(GamepadAxis.RightY, -0.4f), -0.4f },
        { InputNames.XboxLTrigger, s => s.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.8f), 0.8f },
        { InputNames.XboxDpadX, s => s.HoldGamepadButton(GamepadButton.DpadLeft), -1f },
        { InputNames.XboxDpadY, s => s.HoldGamepadButton(GamepadButton.DpadUp), 1f },
        { InputNames.Horizontal, s => s.SetGamepadAxis(GamepadAxis.LeftX, 0.19f), 0f },
    };

    [Theory, MemberData(nameof(AxisCases))]
    public void The_axes_the_game_reads_follow_mouse_and_gamepad_at_once(string axis, Action<ScriptedInputSource> act, float expected)
    {
        var w = new MediaWorld();
        act(w.Input);
        w.Step();
        Assert.Equal(expected, w.State.GetAxisRaw(axis), 4);
        // After a single step the smoothed value already equals the raw one, so these sources skip
        // the ramp that keys go through.
        Assert.Equal(expected, w.State.GetAxis(axis), 4);
    }

    [Fact]
    public void Mouse_motion_lasts_one_frame()
    {
        var w = new MediaWorld();
        w.Input.MoveMouse(new Vector2(10f, 0f));
        w.Step();
        Assert.Equal(new Vector2(10f, 0f), w.State.MouseDelta);
        w.Step();
        Assert.Equal(0f, w.State.GetAxisRaw(InputNames.MouseX));
        // The delta is spent after one frame but the position keeps the movement, here 10 from a
        // start at the origin.
        Assert.Equal(new Vector2(10f, 0f), w.State.MousePosition);
    }

    /// <summary>
    /// Several names appear with more than one device, because one binding is enough to press a
    /// button. The trigger row uses 0.7, which counts as pressed.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>> ButtonCases => new()
    {
        { InputNames.Reload, s => s.HoldKey(Key.R) },
        { InputNames.Reload, s => s.HoldGamepadButton(GamepadButton.West) },
        { InputNames.Zoom, s => s.HoldMouseButton(MouseButton.Right) },
        { InputNames.Fire, s => s.HoldMouseButton(MouseButton.Left) },
        { InputNames.Fire, s => s.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f) },
        { InputNames.Forward, s => s.HoldKey(Key.Up) },
        { InputNames.Sprint, s => s.HoldKey(Key.LeftShift) },
        { InputNames.Crouch, s => s.HoldKey(Key.C) },
        { InputNames.Pause, s => s.HoldKey(Key.Pause) },
        { InputNames.Pause, s => s.HoldGamepadButton(GamepadButton.Start) },
    };

    [Theory, MemberData(nameof(ButtonCases))]
    public void Named_buttons_go_down_once_from_any_of_their_bindings(string button, Action<ScriptedInputSource> press)
    {
        var w = new MediaWorld();
        // Polling once with nothing held gives a released state first, so the later press is a
        // real change.
        w.Step();
        Assert.False(w.State.GetButton(button));
        press(w.Input);
        w.Step();
        Assert.True(w.State.GetButtonDown(button));
        w.Step();
        Assert.True(w.State.GetButton(button));
        Assert.False(w.State.GetButtonDown(button));
    }

    [Fact]
    public void A_trigger_below_the_threshold_does_not_fire_and_rebinding_takes_effect_at_the_next_poll()
    {
        var w = new MediaWorld();
        w.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.3f);
        w.Step();
        Assert.False(w.State.GetButton(InputNames.Fire));

        var reload = w.State.Table.Button(InputNames.Reload);
        // Clear drops the existing bindings, and T becomes the sole key for Reload. R is then held
        // to show that it no longer counts.
        reload.Clear();
        reload.On(Key.T);
        w.Input.HoldKey(Key.R);
        w.Step();
        Assert.False(w.State.GetButton(InputNames.Reload));
        // R stays held while T goes down, so the press reported below can come from the new
        // binding alone.
        w.Input.HoldKey(Key.T);
        w.Step();
        Assert.True(w.State.GetButtonDown(InputNames.Reload));
    }

    [Fact]
    public void An_unknown_name_reads_at_rest_and_is_logged_once()
    {
        var w = new MediaWorld();
        var errors = new List<string>();
        w.Runtime.Log.LineWritten += (level, line) => { if (level == Vaultbreak.Engine.Core.LogLevel.Error) errors.Add(line); };
        w.Step();
        Assert.Equal(0f, w.State.GetAxis("Mouse Z"));
        Assert.False(w.State.GetButtonDown("Mouse Z"));
        // Two queries of different kinds, an axis and a button, share one error line for the same
        // unknown name.
        Assert.Single(errors);
        Assert.Contains("Mouse Z", errors[0]);
    }

    [Fact]
    public void Losing_focus_releases_held_keys()
    {
        var w = new MediaWorld();
        w.Input.HoldKey(Key.W);
        w.Step();
        // W is not released by the script. The loss of focus alone has to produce the key-up, or
        // the game would go on walking in the background.
        w.Input.SetFocus(false);
        w.Step();
        Assert.False(w.State.HasFocus);
        Assert.True(w.State.GetKeyUp(Key.W));
        Assert.False(w.State.GetButton(InputNames.Forward));
    }

    [Fact]
    public void Locking_the_cursor_reaches_the_source_and_drops_the_jump_of_the_next_motion()
    {
        var w = new MediaWorld();
        w.State.CursorLocked = true;
        // Locking reaches the source immediately, without a step.
        Assert.True(w.Input.CursorLocked);
        w.Input.MoveMouse(new Vector2(300f, 200f));
        w.Step();
        // The first motion after locking is discarded as a jump; the next counts again, and 4
        // units give 0.4 on the axis.
        Assert.Equal(Vector2.Zero, w.State.MouseDelta);
        w.Input.MoveMouse(new Vector2(4f, 0f));
        w.Step();
        Assert.Equal(0.4f, w.State.GetAxisRaw(InputNames.MouseX), 4);
    }

    [Fact]
    public void Touches_and_the_free_mouse_become_pointers_that_begin_move_and_end()
    {
        var w = new MediaWorld();
        // Writes a pointer as id, phase and x position. The free mouse has id -1 and is listed
        // after the touch while both are down.
        string Phases() => string.Join(", ", w.State.Pointers.Select(p => $"{p.Id}:{p.Phase}@{p.Position.X}"));

        w.Input.TouchDown(3, new Vector2(10f, 10f));
        w.Input.SetMousePosition(new Vector2(50f, 50f));
        w.Input.HoldMouseButton(MouseButton.Left);
        w.Step();
        Assert.Equal("3:Began@10, -1:Began@50", Phases());
        w.Input.TouchMove(3, new Vector2(20f, 10f));
        w.Step();
        Assert.Equal("3:Held@20, -1:Held@50", Phases());
        // The touch comes first in the list; its delta is the change since the last frame, 20 - 10
        // = 10.
        Assert.Equal(new Vector2(10f, 0f), w.State.Pointers[0].Delta);
        w.Input.TouchUp(3);
        w.Step();
        // A lifted touch is reported once more as Ended at its last position, behind the pointers
        // still down, and is gone in the following frame.
        Assert.Equal("-1:Held@50, 3:Ended@20", Phases());
        w.Step();
        Assert.Equal("-1:Held@50", Phases());

        // With the cursor locked for mouse look, the left button fires instead of touching.
        w.State.CursorLocked = true;
        // The button is still held, yet locking the cursor ends its pointer.
        w.Step();
        Assert.Equal("-1:Ended@50", Phases());
    }
}

public class InputBindingTests
{
    /// <summary>
    /// Valid text has to survive parsing and writing unchanged. The numeric rows matter because
    /// .NET's own enum parsing accepts numbers as well as names.
    /// </summary>
    [Theory]
    [InlineData("key:W", true)]
    [InlineData("mouse:Back", true)]
    [InlineData("pad:South", true)]
    [InlineData("trigger:RightTrigger", true)]
    // A stick is not a trigger, and names outside the enums are refused rather than cast.
    [InlineData("trigger:LeftX", false)]
    [InlineData("key:None", false)]
    [InlineData("key:999", false)]
    [InlineData("key:5", false)]
    [InlineData("key:Count", false)]
    [InlineData("mouse:-1", false)]
    [InlineData("joystick:South", false)]
    [InlineData("W", false)]
    public void A_binding_reads_back_what_it_writes_and_nothing_else(string text, bool valid)
    {
        Assert.Equal(valid, InputBinding.TryParse(text, out var b));
        if (valid) Assert.Equal(text, b.ToString());
    }

    [Fact]
    public void The_first_press_of_a_frame_is_reported_once_whatever_the_device()
    {
        var w = new MediaWorld();
        w.Step();
        Assert.False(w.State.TryGetPressed(out _));
        w.Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.9f);
        w.Step();
        Assert.True(w.State.TryGetPressed(out var b));
        Assert.Equal(InputBinding.Of(GamepadAxis.LeftTrigger), b);
        // The trigger is still pulled here, but a press is news for one frame. It also must not
        // hide the mouse tap that follows.
        w.Step();
        Assert.False(w.State.TryGetPressed(out _));
        w.Input.TapMouseButton(MouseButton.Forward);
        w.Step();
        Assert.True(w.State.TryGetPressed(out b));
        Assert.Equal(InputBinding.Of(MouseButton.Forward), b);
    }
}

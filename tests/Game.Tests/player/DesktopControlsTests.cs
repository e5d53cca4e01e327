/*
 * Checks that keyboard and mouse drive the same input fields as the on-screen controls. A test
 * changes the simulated devices through w.Keys, steps the world one frame so that they are read,
 * and then looks at w.Input. Held keys last until they are released, while taps and presses count
 * for a single frame. The cursor lock decides whether the left button fires.
 */
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Game.Tests.player;

[Collection("static game state")]
public class DesktopControlsTests
{
    [Fact]
    public void Keys_press_the_on_screen_handlers()
    {
        using var w = new PlayerWorld();
        var input = w.Input;
        w.Keys.HoldKey(Key.W);
        w.Keys.HoldKey(Key.LeftShift);
        w.Keys.HoldKey(Key.C);
        w.World.Step();
        Assert.Equal((1f, true, true), (input.moveY, input.sprintHold, input.crouchHold));
        w.Keys.ReleaseKey(Key.W);
        w.Keys.ReleaseKey(Key.LeftShift);
        w.Keys.ReleaseKey(Key.C);
        w.Keys.HoldKey(Key.A);
        w.World.Step();
        // Releasing must put each field back, and A gives the negative direction on the x axis.
        Assert.Equal((-1f, 0f, false, false), (input.moveX, input.moveY, input.sprintHold, input.crouchHold));
    }

    [Fact]
    public void Space_jumps_once_per_press_and_holds_while_down()
    {
        using var w = new PlayerWorld();
        var input = w.Input;
        w.World.Step(5);
        w.Keys.HoldKey(Key.Space);
        w.World.Step();
        Assert.Equal((true, true), (input.jumpPress, input.jumpHold));
        // The key is still down, but the press lasts one frame only; a longer one would ask for a
        // second jump.
        w.World.Step();
        Assert.Equal((false, true), (input.jumpPress, input.jumpHold));
        w.Keys.ReleaseKey(Key.Space);
        w.World.Step();
        Assert.Equal((false, false), (input.jumpPress, input.jumpHold));
    }

    [Fact]
    public void Weapon_keys_select_owned_guns_and_keep_the_next_gun_in_step()
    {
        using var w = new PlayerWorld();
        var input = w.Input;
        // Gun 3 is the only one handed out here and gun 2 is not owned, so the 2 key has to be
        // ignored.
        input.isGun3 = true;
        w.Keys.TapKey(Key.Digit2);
        w.World.Step();
        Assert.False(input.selectWeap2Press);
        w.Keys.TapKey(Key.Digit3);
        w.World.Step();
        Assert.Equal((3, true), (input.weaponNo, input.selectWeap3Press));
        // From gun 3 the next owned gun is number 1 again, so the choice wraps round.
        w.Keys.TapKey(Key.Q);
        w.World.Step();
        // The flag of the earlier choice must be cleared, or two guns would be selected at once.
        Assert.Equal((1, true, false), (input.weaponNo, input.selectWeap1Press, input.selectWeap3Press));
        w.Keys.ScrollWheel(1f);
        w.World.Step();
        // The wheel goes on from gun 1 and skips the missing gun 2. This works only if the key
        // presses kept the stored next gun up to date.
        Assert.Equal(3, input.weaponNo);
    }

    [Fact]
    public void Mouse_fires_while_it_looks_and_touches_when_the_cursor_is_free()
    {
        using var w = new PlayerWorld();
        var input = w.Input;
        w.World.Step();
        // The cursor is locked from the first frame, without a click.
        Assert.True(w.Keys.CursorLocked);
        w.Keys.HoldMouseButton(MouseButton.Left);
        w.World.Step();
        Assert.True(input.fireHold);
        w.Keys.ReleaseMouseButton(MouseButton.Left);
        w.World.Step();
        Assert.False(input.fireHold);

        w.Keys.TapKey(Key.Tab);
        w.World.Step();
        Assert.False(w.Keys.CursorLocked);
        w.Keys.HoldMouseButton(MouseButton.Left);
        w.World.Step();
        // The same button that fired above must not fire while the cursor is free.
        Assert.False(input.fireHold);
        w.Keys.ReleaseMouseButton(MouseButton.Left);
        // Locks the cursor again, so that the next part starts from the normal state.
        w.Keys.TapKey(Key.Tab);
        w.World.Step();

        // A dialog runs the game at a crawl: the cursor is free for it.
        w.Clock.TimeScale = 0.00001f;
        // The cursor has to be freed within one frame, although almost no game time passes in it.
        w.World.Step();
        Assert.False(w.Keys.CursorLocked);
        w.Clock.TimeScale = 1f;
        w.World.Step();
        // The lock comes back by itself when time runs normally; no Tab is needed.
        Assert.True(w.Keys.CursorLocked);
    }
}

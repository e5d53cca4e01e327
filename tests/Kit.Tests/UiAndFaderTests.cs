/*
 * Tests the touch controls, the full-screen fades and the ammo overlay. Touch input is fed either
 * straight into VirtualJoystick's pointer methods or through a ScriptedInputSource, which
 * InputState reads as the world steps. The fade tests start a fade, advance time in small frames,
 * and check its alpha and whether the object removes itself; some set TimeScale near zero to
 * imitate a pause. The overlay test reads back the text drawn into a DrawList2D.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Kit.Tests;

public class UiAndFaderTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// Screen Y grows downwards while stick vertical grows upwards, so a drag of -20 over a range
    /// of 90 gives +20 / 90. Each axis is clamped by itself: the third case reaches -1 on both at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f, 0.5f, 0f)]
    [InlineData(300f, -20f, 1f, 20f / 90f)]
    [InlineData(-400f, 400f, -1f, -1f)]
    [InlineData(0f, -90f, 0f, 1f)]
    public void Joystick_deflection_is_the_drag_over_its_range_clamped_to_one(float dx, float dy, float h, float v)
    {
        using var w = new KitWorld();
        var stick = w.Scene.CreateObject("Stick").AddComponent<VirtualJoystick>();
        stick.movementRange = 90f;
        var start = new Vector2(200f, 500f);
        Assert.True(stick.PointerDown(start, Screen));
        stick.PointerMove(start + new Vector2(dx, dy));
        Assert.Equal(h, stick.horizontal, 0.0001f);
        Assert.Equal(v, stick.vertical, 0.0001f);
        Assert.False(stick.released);
    }

    [Fact]
    public void Joystick_released_follows_the_finger_and_a_forced_release_lets_go()
    {
        using var w = new KitWorld();
        var stick = w.Scene.CreateObject("Stick").AddComponent<VirtualJoystick>();
        w.Step();
        Assert.True(stick.released);
        // A press at the upper right lies outside the stick's area. It must be refused and leave
        // the stick released.
        Assert.False(stick.PointerDown(new Vector2(1200f, 100f), Screen));
        Assert.True(stick.released);

        stick.PointerDown(new Vector2(200f, 500f), Screen);
        stick.PointerMove(new Vector2(200f, 400f));
        w.Step();
        Assert.False(stick.released);
        // Letting go recentres the stick at once, without waiting for a step.
        stick.PointerUp();
        Assert.True(stick.released);
        Assert.Equal(0f, stick.vertical);

        stick.PointerDown(new Vector2(200f, 500f), Screen);
        // Writing to released from outside drops a finger that is still down. Its later moves must
        // be ignored until a new press.
        stick.released = true;
        w.Step();
        stick.PointerMove(new Vector2(200f, 400f));
        Assert.True(stick.released);
        Assert.Equal(0f, stick.vertical);
    }

    [Fact]
    public void Two_fingers_drive_the_stick_and_the_swipe_area_each_on_its_own()
    {
        using var w = new KitWorld();
        var source = new ScriptedInputSource();
        InputState.Install(w.Runtime, source);
        var hud = w.Scene.CreateObject("Hud");
        var stick = hud.AddComponent<VirtualJoystick>();
        var swipe = hud.AddComponent<TouchLookArea>();
        w.Step();

        source.TouchDown(1, new Vector2(200f, 500f));
        source.TouchDown(2, new Vector2(900f, 300f));
        w.Step();
        source.TouchMove(1, new Vector2(200f, 455f));
        source.TouchMove(2, new Vector2(1000f, 300f));
        w.Step();
        Assert.False(stick.released);
        // 45 pixels up give 0.5, so this also pins the default movementRange at 90.
        Assert.Equal(0.5f, stick.vertical, 0.001f);
        Assert.Equal(0f, stick.horizontal, 0.001f);
        // Only the second finger's 100 pixels may count here; any of the first finger's movement
        // would show up as a mix-up of touch ids.
        Assert.Equal(100f * swipe.swipeSensitivity, swipe.TakeDelta().X, 0.01f);

        source.TouchUp(1);
        w.Step();
        Assert.True(stick.released);
        Assert.True(swipe.Dragging);
    }

    [Fact]
    public void The_pain_flash_fades_from_its_alpha_to_nothing_over_its_length_then_removes_itself()
    {
        using var w = new KitWorld(frameTime: 0.01f);
        var o = w.Scene.CreateObject("PainFlash");
        var fader = o.AddComponent<PainFader>();
        w.Step();
        fader.FadeIn(new Color(0.221f, 0f, 0f, 0.6f), null, 0.5f);
        Assert.Equal(14, o.Layer);
        Assert.Equal(0.6f, fader.CurrentAlpha, 0.001f);
        w.StepSeconds(0.25f);
        // Halfway through, 0.6 has dropped to 0.3. One 0.01 second frame changes it by 0.012, so
        // the tolerance allows for being a frame off.
        Assert.Equal(0.3f, fader.CurrentAlpha, 0.02f);
        w.StepSeconds(0.3f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void A_pain_flash_taken_as_the_game_pauses_still_goes_away()
    {
        using var w = new KitWorld(frameTime: 0.02f);
        var o = w.Scene.CreateObject("PainFlash");
        var fader = o.AddComponent<PainFader>();
        w.Step();
        fader.FadeIn(new Color(0.221f, 0f, 0f, 2f), null, 0.1f);
        // In 0.2 real seconds the scaled clock moves only 0.000002, so a fade that ran on scaled
        // time would never finish its 0.1 seconds.
        w.Clock.TimeScale = 0.00001f;
        w.StepSeconds(0.2f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void The_level_load_fade_runs_in_real_time_even_when_paused()
    {
        using var w = new KitWorld(frameTime: 0.05f);
        var o = w.Scene.CreateObject("LevelFade");
        var fader = o.AddComponent<LevelLoadFader>();
        w.Step();
        w.Clock.TimeScale = 0.00001f;
        // With fadeInFlag true the cover starts opaque and clears, then the object goes away; with
        // false it builds up to opaque and stays.
        fader.StartFade(Color.Black, 2f, fadeInFlag: true);
        Assert.Equal(1f, fader.CurrentAlpha, 0.001f);
        w.StepSeconds(1f);
        // One 0.05 second frame is worth 0.025 of a two second fade, which the tolerance covers.
        Assert.Equal(0.5f, fader.CurrentAlpha, 0.03f);
        w.StepSeconds(1.1f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void A_fade_out_ends_opaque_and_stays_while_a_plain_request_changes_nothing()
    {
        using var w = new KitWorld(frameTime: 0.05f);
        var o = w.Scene.CreateObject("LevelFade");
        var fader = o.AddComponent<LevelLoadFader>();
        w.Step();
        // Waits longer than the requested 2 seconds, so neither a fade in progress nor a removal
        // at its end could go unnoticed.
        fader.RequestFade(Color.Black, 2f, true);
        w.StepSeconds(3f);
        Assert.Equal(0f, fader.CurrentAlpha);
        Assert.True(o.IsAlive);

        fader.StartFade(Color.Black, 1f, fadeInFlag: false);
        w.StepSeconds(0.5f);
        Assert.Equal(0.5f, fader.CurrentAlpha, 0.06f);
        w.StepSeconds(1f);
        Assert.Equal(1f, fader.CurrentAlpha);
        // The object has to outlive a fade out, or the screen would show through again.
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void Overlays_draw_into_the_surface_the_host_installs()
    {
        using var w = new KitWorld();
        var list = new DrawList2D();
        w.Runtime.SetService(new OverlaySurface(list));
        var ammo = w.Scene.CreateObject("Ammo").AddComponent<AmmoDisplay>();
        ammo.ammoGui = 12;
        w.Step();
        Assert.Contains(Enumerable.Range(0, list.Count), i => list[i].Text == "12");
        // Drops the first frame's text; otherwise the old "12" would still be found after the
        // second step.
        list.Clear();
        // The larger offsets move the counter out of view, and the test expects its text not to be
        // drawn at all.
        ammo.horizontalOffsetAmt = ammo.verticalOffsetAmt = 5f;
        w.Step();
        Assert.DoesNotContain(Enumerable.Range(0, list.Count), i => list[i].Text == "12");
    }
}

/*
 * Drives buttons, sliders, toggles and key selection with scripted input and checks the events
 * they raise. A test queues input on MediaWorld.Input and then steps, because the interface reacts
 * only when a frame runs. Watch records button events in a list, and Tap performs a whole press
 * and release. Positions given to UiFixture.Px use the same bottom-left coordinates as the element
 * placements, so a point can be compared directly with a button's rectangle.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Tests.Media;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Passing an existing log lets several buttons write to one list, which then also proves the
    /// order of events between them.
    /// </summary>
    private static List<string> Watch(UiButton b, List<string>? log = null)
    {
        log ??= new List<string>();
        b.OnPressed += () => log.Add($"{b.Name} pressed");
        b.OnReleased += () => log.Add($"{b.Name} released");
        b.OnClick += () => log.Add($"{b.Name} click");
        return log;
    }

    /// <summary>
    /// Press and release are stepped separately, so each is handled in a frame of its own.
    /// </summary>
    private static void Tap(MediaWorld w, Vector2 at, int id = 1)
    {
        w.Input.TouchDown(id, at);
        w.Step();
        w.Input.TouchUp(id);
        w.Step();
    }

    [Fact]
    public void The_later_sibling_on_top_takes_the_press()
    {
        UiButton under = null!, over = null!;
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            under = UiFixture.Button(c, "Under", 0, 0, 200, 200);
            over = UiFixture.Button(c, "Over", 100, 100, 200, 200);
        });
        var log = Watch(under);
        Watch(over, log);
        w.Step();
        // The point (150, 150) lies in both buttons, since Over starts at (100, 100), while (50,
        // 50) lies in Under alone.
        Tap(w, UiFixture.Px(150, 150));
        Tap(w, UiFixture.Px(50, 50));
        Assert.Equal(new[] { "Over pressed", "Over released", "Over click", "Under pressed", "Under released", "Under click" }, log);
    }

    [Fact]
    public void A_higher_canvas_wins_and_a_label_inside_a_button_passes_the_press_up()
    {
        UiButton front = null!, back = null!;
        var w = new MediaWorld(s =>
        {
            // The winning canvas is created first, so only its sort order can put it in front.
            var dialogs = UiFixture.Canvas(s, "Dialogs", sortOrder: 2);
            back = UiFixture.Button(dialogs, "Back", 0, 0, 300, 300);
            // The label covers the whole button and catches pointers itself, so the press has to
            // travel up to its parent to reach Back.
            UiFixture.Element(back, "Label", 0, 0, 300, 300).Object.AddComponent<UiText>().RaycastTarget = true;
            var hud = UiFixture.Canvas(s, "HUD", sortOrder: 1);
            front = UiFixture.Button(hud, "Front", 0, 0, 300, 300);
        });
        var log = Watch(front);
        Watch(back, log);
        w.Step();
        Tap(w, UiFixture.Px(100, 100));
        Assert.Equal(new[] { "Back pressed", "Back released", "Back click" }, log);
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "Fire pressed", "Fire released", "Fire click" })]
    public void A_catching_image_on_top_blocks_the_controls_beneath_and_a_plain_one_does_not(bool catches, string[] expected)
    {
        UiButton fire = null!;
        var w = new MediaWorld(s =>
        {
            fire = UiFixture.Button(UiFixture.Canvas(s, "HUD"), "Fire", 1000, 100, 150, 150);
            var shade = UiFixture.Element(UiFixture.Canvas(s, "Dialogs", sortOrder: 1), "PauseDialogue", 0, 0, 1280, 720).Object.AddComponent<UiImage>();
            shade.RaycastTarget = catches;
        });
        var log = Watch(fire);
        w.Step();
        w.Input.TouchDown(1, UiFixture.Px(1050, 150));
        w.Step();
        // With a catching image the pointer counts as on the interface although no button took it.
        // With a plain one Fire is pressed, which makes the expression false.
        Assert.Equal(catches, UiSystem.Of(w.Runtime).IsPointerOnInterface(1) && !fire.IsPressed);
        w.Input.TouchUp(1);
        w.Step();
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_hold_button_stays_pressed_while_the_finger_slides_off_and_releases_without_a_click()
    {
        UiButton fire = null!;
        var w = new MediaWorld(s => fire = UiFixture.Button(UiFixture.Canvas(s), "Fire", 1000, 100, 150, 150));
        var log = Watch(fire);
        w.Step();
        w.Input.TouchDown(7, UiFixture.Px(1050, 150));
        w.Step();
        Assert.True(fire.IsPressed);
        Assert.True(UiSystem.Of(w.Runtime).IsPointerOnInterface(7));
        // The button starts at x = 1000, so x = 600 is far outside it. The press belongs to the
        // finger that began it and lasts until that finger lifts; lifting outside gives a release
        // but no click.
        w.Input.TouchMove(7, UiFixture.Px(600, 400));
        w.Step(5);
        Assert.True(fire.IsPressed);
        Assert.Equal(new[] { "Fire pressed" }, log);
        w.Input.TouchUp(7);
        w.Step();
        Assert.False(fire.IsPressed);
        Assert.Equal(new[] { "Fire pressed", "Fire released" }, log);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_independently()
    {
        UiButton left = null!, fire = null!;
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            left = UiFixture.Button(c, "Left", 50, 50, 100, 100);
            fire = UiFixture.Button(c, "Fire", 1000, 50, 100, 100);
        });
        var log = Watch(left);
        Watch(fire, log);
        w.Step();
        // Each finger keeps its own id, so lifting finger 1 must end only the press on Left.
        w.Input.TouchDown(1, UiFixture.Px(100, 100));
        w.Step();
        w.Input.TouchDown(2, UiFixture.Px(1050, 100));
        w.Step();
        w.Input.TouchUp(1);
        w.Step();
        Assert.True(fire.IsPressed);
        Assert.False(left.IsPressed);
        Assert.Equal(new[] { "Left pressed", "Fire pressed", "Left released", "Left click" }, log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_presses_and_clicks_from_code()
    {
        UiButton play = null!;
        var w = new MediaWorld(s => play = UiFixture.Button(UiFixture.Canvas(s), "Play", 0, 0, 200, 100));
        var log = Watch(play);
        play.Interactable = false;
        w.Step();
        Tap(w, UiFixture.Px(50, 50));
        // Click from code obeys Interactable just as a touch does.
        play.Click();
        Assert.Empty(log);

        play.Interactable = true;
        Tap(w, UiFixture.Px(50, 50));
        Assert.Equal(new[] { "Play pressed", "Play released", "Play click" }, log);
    }

    [Fact]
    public void A_button_hidden_while_held_ends_the_press_silently()
    {
        UiButton fire = null!;
        var w = new MediaWorld(s => fire = UiFixture.Button(UiFixture.Canvas(s), "Fire", 0, 0, 200, 100));
        var log = Watch(fire);
        w.Step();
        w.Input.TouchDown(1, UiFixture.Px(50, 50));
        w.Step();
        // Hiding the button drops the press without a release or click event. Code that starts
        // something on OnPressed therefore cannot count on OnReleased to stop it.
        fire.Object.SetActive(false);
        w.Step();
        w.Input.TouchUp(1);
        w.Step();
        fire.Object.SetActive(true);
        // Showing the button again must not bring the old press back.
        w.Step();
        Assert.False(fire.IsPressed);
        Assert.Equal(new[] { "Fire pressed" }, log);
    }

    [Fact]
    public void The_mouse_clicks_like_a_finger_while_the_cursor_is_free()
    {
        UiButton ok = null!;
        var w = new MediaWorld(s => ok = UiFixture.Button(UiFixture.Canvas(s), "OK", 0, 0, 200, 100));
        var log = Watch(ok);
        w.Step();
        w.Input.SetMousePosition(UiFixture.Px(50, 50));
        w.Input.TapMouseButton(MouseButton.Left);
        w.Step(2);
        Assert.Equal(new[] { "OK pressed", "OK released", "OK click" }, log);
    }

    [Fact]
    public void Dragging_a_slider_changes_its_value_on_every_move()
    {
        UiSlider slider = null!;
        UiRect fill = null!;
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            var r = UiFixture.Element(c, "MusicSlider", 100, 100, 400, 40);
            r.Object.AddComponent<UiImage>();
            slider = r.Object.AddComponent<UiSlider>();
            fill = slider.Object.AddChild("Fill").AddComponent<UiRect>();
            slider.FillRect = fill;
            // Sets the start value without raising OnValueChanged, so 0.4 is not a change the
            // listener should hear of.
            slider.SetValueWithoutNotify(0.4f);
        });
        var values = new List<float>();
        // Rounded so that float error in the position does not upset the exact comparison.
        slider.OnValueChanged += v => values.Add(MathF.Round(v, 3));
        w.Step();
        w.Input.TouchDown(1, UiFixture.Px(200, 120));
        w.Step();
        w.Input.TouchMove(1, UiFixture.Px(300, 130));
        w.Step();
        w.Input.TouchMove(1, UiFixture.Px(700, 130));
        w.Step();
        w.Input.TouchUp(1);
        w.Step();
        // The track runs from x = 100 to 500: x = 200 gives 0.25, 300 gives 0.5, and 700 is past
        // the end and clamps to 1. The press itself already sets a value, and moving up or down
        // has no effect.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, values);
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
    }

    [Fact]
    public void A_whole_number_slider_rounds_and_fires_only_on_real_changes()
    {
        UiSlider slider = null!;
        var w = new MediaWorld(s =>
        {
            var r = UiFixture.Element(UiFixture.Canvas(s), "Level", 0, 0, 100, 20);
            r.Object.AddComponent<UiImage>();
            slider = r.Object.AddComponent<UiSlider>();
            slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        });
        var values = new List<float>();
        slider.OnValueChanged += values.Add;
        w.Step();
        w.Input.TouchDown(1, UiFixture.Px(31, 10));
        w.Step();
        w.Input.TouchMove(1, UiFixture.Px(33, 10));
        w.Step();
        w.Input.TouchMove(1, UiFixture.Px(57, 10));
        w.Step();
        // On a track 100 wide with range 0 to 10, x = 31 gives 3.1 and rounds to 3. Then 33 also
        // rounds to 3 and raises nothing, and 57 gives 5.7, so 6.
        Assert.Equal(new[] { 3f, 6f }, values);
    }

    [Fact]
    public void Keys_drive_a_menu_through_the_selected_element()
    {
        UiButton play = null!, settings = null!;
        UiSlider music = null!;
        // The three controls are stacked downwards, at y = 400, 300 and 200, so Down walks from
        // Play to Settings to Music.
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            play = UiFixture.Button(c, "Play", 540, 400, 200, 60);
            settings = UiFixture.Button(c, "Settings", 540, 300, 200, 60);
            music = UiFixture.Element(c, "Music", 540, 200, 200, 30).Object.AddComponent<UiSlider>();
        });
        var log = Watch(play);
        Watch(settings, log);
        var ui = UiSystem.Of(w.Runtime);
        w.Step();
        ui.Select(play);
        w.Input.TapKey(Key.Enter);
        w.Step(2);
        w.Input.TapKey(Key.Down);
        w.Step(2);
        Assert.Same(settings, ui.Selected);
        w.Input.TapKey(Key.Enter);
        w.Step(2);
        w.Input.TapKey(Key.Down);
        w.Step(2);
        w.Input.TapKey(Key.Right);
        w.Step(2);
        // Enter on the selected button raises only the click, without the pressed and released
        // events a pointer gives.
        Assert.Equal(new[] { "Play click", "Settings click" }, log);
        Assert.Same(music, ui.Selected);
        // Right changes the selected slider's value by one step instead of moving the selection.
        Assert.Equal(0.1f, music.Value, 4);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_shows_its_check_mark()
    {
        UiToggle joystick = null!;
        UiImage check = null!;
        var w = new MediaWorld(s =>
        {
            var r = UiFixture.Element(UiFixture.Canvas(s), "Joystick", 0, 0, 100, 100);
            r.Object.AddComponent<UiImage>();
            joystick = r.Object.AddComponent<UiToggle>();
            check = UiFixture.Element(r, "Check", 0, 0, 10, 10).Object.AddComponent<UiImage>();
            joystick.CheckMark = check;
        });
        var seen = new List<bool>();
        joystick.OnValueChanged += seen.Add;
        w.Step();
        // The check mark follows the toggle's state from the first frame, before any click.
        Assert.False(check.Enabled);
        Tap(w, UiFixture.Px(50, 50));
        Assert.True(joystick.IsOn);
        Assert.True(check.Enabled);
        Tap(w, UiFixture.Px(50, 50));
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_pressed_button_is_drawn_with_its_pressed_tint_and_a_disabled_one_with_its_disabled_tint()
    {
        UiButton fire = null!, reload = null!;
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            fire = UiFixture.Button(c, "Fire", 0, 0, 100, 100);
            reload = UiFixture.Button(c, "Reload", 200, 0, 100, 100);
        });
        var list = UiSystem.Of(w.Runtime).DrawList;
        reload.Interactable = false;
        w.Input.TouchDown(1, UiFixture.Px(50, 50));
        w.Step(2);
        // Fire was created before Reload on the same canvas, so it is entry 0 and Reload entry 1.
        Assert.Equal(fire.PressedColor, list[0].Color);
        Assert.Equal(reload.DisabledColor, list[1].Color);
        w.Input.TouchUp(1);
        w.Step();
        Assert.Equal(fire.NormalColor, list[0].Color);
    }

    /// <summary>
    /// Counts clicks per instance, which shows whether the template's or the copy's handler ran.
    /// </summary>
    private sealed class Hud : Component
    {
        public UiButton? Ok;
        public int Clicks;
        public void okButtonClicked() => Clicks++;
    }

    [Fact]
    public void A_copied_dialog_calls_the_copied_controller()
    {
        SceneObject template = SceneObject.CreateTemplate("Dialog");
        var templateHud = template.AddComponent<Hud>();
        var okObj = template.AddChild("OK");
        var okRect = okObj.AddComponent<UiRect>();
        // Pins the button's corner to the bottom left, so that the tap at (50, 50) lands on it.
        okRect.AnchorMin = okRect.AnchorMax = okRect.Pivot = Vector2.Zero;
        okObj.AddComponent<UiImage>();
        templateHud.Ok = okObj.AddComponent<UiButton>();
        // The handler is bound to the template's own Hud. Copying must redirect it to the Hud in
        // the copy, or the click would count on the template.
        templateHud.Ok.OnClick += templateHud.okButtonClicked;

        Hud copy = null!;
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            var o = s.Copy(template);
            o.Transform.SetParent(c.Transform, false);
            copy = o.GetComponent<Hud>()!;
        });
        w.Step();
        Tap(w, UiFixture.Px(50, 50));
        Assert.Equal(1, copy.Clicks);
        Assert.Equal(0, templateHud.Clicks);
    }
}

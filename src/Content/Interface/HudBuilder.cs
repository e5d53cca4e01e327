/*
 * Creates the in-game HUD as scene objects and returns a Hud holding the parts that other code
 * needs to reach. Build makes the controller and two canvases, then runs one builder per area;
 * these place widgets with the HudWidgets helpers, store references in the Hud and the uiHandler,
 * and hook button clicks to the uiHandler's methods. The builders pass results to one another
 * through the Hud, so their order matters: the controls look for the status boxes, the results
 * extend the pause dialog's button lists, and the tutorial points at the controls. Widgets that
 * appear only at certain moments are built switched off and turned on later.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using static Vaultbreak.Content.Interface.HudWidgets;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Content.Interface;

/// <summary>
/// Builds the gameplay scene's HUD and dialogs and wires them to a <see cref="uiHandler"/>: the on-screen controls
/// in their fixed slots, the kill counter, health bar, health packs, the objective with its typewriter, pause with
/// the resume countdown, the result dialogs, settings, store, the tutorial and the loading overlay.
/// </summary>
public static class HudBuilder
{
    // Slots of the controls array; 0, 2, 4, 7, 9, 10 and 11 are fixed by the HUD controller's rules.
    public const int FireControl = 1;
    public const int ZoomControl = 3;
    /// <summary>
    /// This number is one of those the HUD controller relies on, so unlike the fire or aim slot it
    /// can't be renumbered here alone.
    /// </summary>
    public const int CrouchControl = 4;
    public const int SprintControl = 5;
    public const int PauseControl = 6;
    public const int StoreControl = 8;
    public const int WalkControl = uiHandler.ButtonsSchemeControlA;
    public const int RunControl = uiHandler.ButtonsSchemeControlB;
    public const int SettingsControl = 12;
    /// <summary>
    /// One more than the highest slot. BuildControls fills every slot up to this and then switches
    /// them all off, so a slot counted here but left empty would throw there.
    /// </summary>
    public const int ControlCount = 13;

    /// <summary>
    /// Anchors are fractions of the parent with Y pointing up. Offsets from a top or right anchor
    /// are therefore negative when they lead into the screen.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), TopLeft = new(0f, 1f),
        TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0f);

    /// <summary>
    /// Call once per scene. The player, camera and weapons are not known here, so the widgets that
    /// follow them have to be given those references after this returns.
    /// </summary>
    public static Hud Build(Scene scene, GameHandler gameHandler)
    {
        var hud = new Hud();
        var root = scene.CreateObject("HUD Controller");
        var ui = root.AddComponent<uiHandler>();
        hud.Ui = ui;
        hud.Keys = root.AddComponent<HudKeys>();
        hud.Keys.hud = ui;
        // The two controllers refer to each other, so both links are set before any widget is
        // built.
        ui.gameHandlerScript = gameHandler;
        gameHandler.uiHandlerScript = ui;

        var hudObj = scene.CreateObject("HUD Canvas");
        hud.HudCanvas = hudObj.AddComponent<Canvas>();
        // Corners stay in the corners, and the dialogs' 1280 x 720 layout fits any window shape.
        hud.HudCanvas.ScaleMode = CanvasScaleMode.FitReference;
        // Layering goes by this number: status and controls at 1, dialogs above them at 2, and the
        // loading overlay over both at 10.
        hud.HudCanvas.SortOrder = 1;
        var dlgObj = scene.CreateObject("Dialog Canvas");
        hud.DialogCanvas = dlgObj.AddComponent<Canvas>();
        hud.DialogCanvas.ScaleMode = CanvasScaleMode.FitReference;
        hud.DialogCanvas.SortOrder = 2;

        // Has to run before BuildControls, which searches this canvas for the boxes that Place has
        // marked and tells them which button to watch.
        BuildStatus(hud, hudObj);
        BuildControls(hud, hudObj);
        BuildKeyboardHints(hud, hudObj);
        BuildObjective(hud, dlgObj);
        // Has to run before BuildResults, which starts from the Restart and Home arrays that are
        // filled here.
        BuildPause(hud, dlgObj);
        BuildResults(hud, dlgObj);
        BuildSettingsAndStore(hud, dlgObj);
        // Goes on the HUD canvas, so an open dialog covers it, and comes after BuildControls
        // because it copies references to the buttons and the swipe area.
        BuildTutorial(hud, hudObj);
        BuildLoading(hud, scene);
        return hud;
    }

    /// <summary>
    /// Lays out what the player reads but does not press. The images pass blocksPointer: false so
    /// that a touch on a box is not caught by it. The texts written here are only starting values,
    /// later replaced through the readout, the uiHandler or the Hud.
    /// </summary>
    static void BuildStatus(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        var readout = canvas.AddComponent<PlayerReadout>();

        // Health: a cross, the hit points and the bar, bottom left for the keyboard, top left beside the touch controls.
        var health = Rect(canvas, "Health", BottomLeft, new Vector2(24f, 24f), new Vector2(330f, 58f));
        Image(health, StatusFace, blocksPointer: false);
        Edge(health.Object);
        var cross = Rect(health.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(38f, 38f));
        Image(cross, new Color(0.9f, 0.2f, 0.16f, 1f), blocksPointer: false).Sprite = HudIcons.Health;
        readout.health = Shadowed(health.Object, "Hit Points", "100", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(72f, 50f), 32f,
            TextAlign.MiddleLeft, Color.White);
        Label(health.Object, "Caption", "HEALTH", new Vector2(0f, 1f), new Vector2(132f, -4f), new Vector2(120f, 20f), 14f, TextAlign.MiddleLeft,
            Faint);
        var bar = Rect(health.Object, "Health Bar", new Vector2(0f, 0f), new Vector2(132f, 12f), new Vector2(184f, 18f));
        Image(bar, new Color(0f, 0f, 0f, 0.7f), blocksPointer: false);
        var fill = Fill(bar.Object, "Fill");
        hud.HealthBarFill = Image(fill, new Color(0.85f, 0.16f, 0.12f, 0.95f), blocksPointer: false);
        // Filling horizontally lets health be shown by changing FillAmount alone, with no
        // resizing. It starts at 1, a full bar, to agree with the starting text of 100.
        hud.HealthBarFill.FillMethod = FillMethod.Horizontal;
        hud.HealthBarFill.FillAmount = 1f;
        // The keyboard place repeats the position the box was created with; if one is moved, move
        // the other. For touch the box goes to the top left, since the movement controls take the
        // bottom left.
        Place(health, BottomLeft, new Vector2(24f, 24f), TopLeft, new Vector2(24f, -4f));

        // Kills: a skull, the caption and the count, top centre.
        var kills = Rect(canvas, "Kill Counter", TopCentre, new Vector2(0f, -18f), new Vector2(240f, 48f));
        Image(kills, StatusFace, blocksPointer: false);
        Edge(kills.Object);
        var skull = Rect(kills.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(30f, 30f));
        Image(skull, new Color(0.92f, 0.9f, 0.85f, 1f), blocksPointer: false).Sprite = HudIcons.Kills;
        Label(kills.Object, "Caption", "KILLS", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(70f, 48f), 18f, TextAlign.MiddleLeft);
        ui.criminalCount = Shadowed(kills.Object, "Count", "0/0", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(120f, 48f), 30f,
            TextAlign.MiddleRight, Accent);

        // Ammunition: the gun's name over the magazine and the reserve, bottom right for the keyboard, above the aim button for touch.
        var ammo = Rect(canvas, "Ammo Box", BottomRight, new Vector2(-24f, 24f), new Vector2(250f, 80f));
        Image(ammo, StatusFace, blocksPointer: false);
        Edge(ammo.Object);
        readout.gunName = Label(ammo.Object, "Gun", "", new Vector2(0f, 1f), new Vector2(12f, -4f), new Vector2(226f, 22f), 16f, TextAlign.MiddleLeft,
            Accent);
        var shell = Rect(ammo.Object, "Icon", new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(30f, 40f));
        Image(shell, new Color(0.95f, 0.78f, 0.42f, 1f), blocksPointer: false).Sprite = HudIcons.Ammo;
        hud.AmmoText = Shadowed(ammo.Object, "Ammo", "", new Vector2(0f, 0f), new Vector2(44f, 4f), new Vector2(110f, 50f), 36f,
            TextAlign.MiddleLeft, Color.White);
        Label(ammo.Object, "Reserve Caption", "RESERVE", new Vector2(1f, 0f), new Vector2(-12f, 34f), new Vector2(80f, 18f), 13f, TextAlign.MiddleRight,
            Faint);
        readout.reserve = Label(ammo.Object, "Reserve", "", new Vector2(1f, 0f), new Vector2(-12f, 8f), new Vector2(80f, 28f), 24f, TextAlign.MiddleRight);
        // For touch the box sits just over the aim button, which starts at 210 and is 110 high:
        // its top is at 320, and 330 leaves a gap of 10.
        Place(ammo, BottomRight, new Vector2(-24f, 24f), BottomRight, new Vector2(-40f, 330f));

        var hit = Rect(canvas, "Hit Marker", Centre, Vector2.Zero, new Vector2(44f, 44f));
        var hitImage = Image(hit, Color.White, blocksPointer: false);
        hitImage.Sprite = HudIcons.HitMarker;
        // The component sits on the canvas and not on the image, because it switches the image's
        // object off and must keep running to switch it on again. Until its weapons are set it
        // finds no gun and keeps the marker hidden.
        canvas.AddComponent<HitMarker>().marker = hitImage;
        hit.Object.SetActive(false);

        var hurt = Rect(canvas, "Damage Direction", Centre, Vector2.Zero, new Vector2(90f, 60f));
        var hurtImage = Image(hurt, Color.White, blocksPointer: false);
        hurtImage.Sprite = HudIcons.Chevron;
        canvas.AddComponent<DamageDirection>().chevron = hurtImage;
        // Needed even though DamageDirection hides the chevron itself: until it has a player it
        // returns before touching the image, and the chevron would stay on screen.
        hurt.Object.SetActive(false);

        var fps = Label(canvas, "Frame Time", "", TopRight, new Vector2(-16f, -10f), new Vector2(220f, 24f), 16f, TextAlign.MiddleRight,
            new Color(0.7f, 1f, 0.7f, 0.9f));
        hud.FrameTime = fps.Object.AddComponent<FPSDisplay>();
        fps.Object.AddComponent<Vaultbreak.Game.frontend.FrameTimeSetting>();

        var timer = Rect(canvas, "Timer", TopRight, new Vector2(-150f, -60f), new Vector2(96f, 96f));
        Image(timer, new Color(0.9f, 0.3f, 0.2f, 0.8f), blocksPointer: false);
        timer.Object.SetActive(false);
        ui.timerImage = timer.Object;
    }

    /// <summary>
    /// Builds the touch controls and files each under its slot number, so that the uiHandler can
    /// show or hide them by index. Sizes and offsets are chosen together to leave gaps between
    /// neighbours; check the buttons around one before moving it.
    /// </summary>
    static void BuildControls(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        var controls = new SceneObject[ControlCount];

        var stick = Rect(canvas, "Joystick", BottomLeft, new Vector2(70f, 60f), new Vector2(220f, 220f));
        Image(stick, ControlTint, blocksPointer: false);
        Label(stick.Object, "Hint", "MOVE", Centre, Vector2.Zero, new Vector2(200f, 40f), 22f, color: new Color(1f, 1f, 1f, 0.5f));
        hud.Joystick = stick.Object.AddComponent<VirtualJoystick>();
        controls[uiHandler.JoystickControl] = stick.Object;

        // Makes a square button and records its object in the slot. Using a slot twice would drop
        // the first button from the array, and it would then miss being switched off below.
        UiButton Control(int slot, string name, string caption, Vector2 anchor, Vector2 pos, float size = 110f)
        {
            var b = Button(canvas, name, caption, anchor, pos, new Vector2(size, size), ControlTint, 20f);
            controls[slot] = b.Object;
            return b;
        }

        // The largest button, covering 60 to 210 from the right edge and 40 to 190 from the
        // bottom. Reload starts at 230 across and aim at 210 up, so both keep a gap of 20.
        hud.Fire = Control(FireControl, "Fire", "FIRE", BottomRight, new Vector2(-60f, 40f), 150f);
        hud.Reload = Control(uiHandler.ReloadControl, "Reload", "RELOAD", BottomRight, new Vector2(-230f, 40f));
        hud.Zoom = Control(ZoomControl, "Zoom", "AIM", BottomRight, new Vector2(-60f, 210f));
        hud.Crouch = Control(CrouchControl, "Crouch", "CROUCH", BottomRight, new Vector2(-230f, 170f), 90f);
        hud.Sprint = Control(SprintControl, "Sprint", "SPRINT", BottomLeft, new Vector2(310f, 60f), 90f);
        hud.Pause = Control(PauseControl, "Pause", "II", TopRight, new Vector2(-24f, -44f), 70f);
        hud.SwitchWeapon = Control(uiHandler.SwitchWeaponControl, "Switch Weapon", "", BottomRight, new Vector2(-360f, 40f), 100f);
        // The button has an empty caption because its own face shows the weapon's picture. The
        // lookup counts on Button having put a UiImage on the same object.
        hud.SwitchWeaponPicture = hud.SwitchWeapon.GetComponent<UiImage>()!;
        Label(hud.SwitchWeapon.Object, "Caption", "SWITCH", BottomCentre, new Vector2(0f, 4f), new Vector2(100f, 22f), 16f);
        hud.Store = Control(StoreControl, "Store", "STORE", TopRight, new Vector2(-110f, -44f), 70f);
        // Walk and Run stand in the joystick's corner: the stick covers 70 to 290 across and 60 to
        // 280 up, so showing it together with them would overlap.
        hud.Walk = Control(WalkControl, "Walk", "WALK", BottomLeft, new Vector2(70f, 60f), 110f);
        hud.Run = Control(RunControl, "Run", "RUN", BottomLeft, new Vector2(70f, 190f), 110f);
        // Sits right under the health box in its touch place, which starts 4 below the top and is
        // 58 high, so it ends at 62 and this begins at 64.
        hud.HealthPack = Control(uiHandler.HealthPackControl, "Health Pack", "+", TopLeft, new Vector2(24f, -64f), 72f);
        // Usable only once the player is hurt (the player makes it so); at full health a pack would be wasted.
        hud.HealthPack.Interactable = false;
        ui.healthPacksText = Label(hud.HealthPack.Object, "Count", "1", BottomRight, new Vector2(-4f, 2f), new Vector2(40f, 24f), 18f,
            TextAlign.LowerRight, Accent);
        hud.Settings = Control(SettingsControl, "Settings", "SET", TopRight, new Vector2(-196f, -44f), 70f);

        ui.controls = controls;
        // Everything starts hidden, and the uiHandler decides which controls the chosen scheme
        // shows.
        foreach (var c in controls) c.SetActive(false);
        // The status boxes move out of the touch controls' way while those show.
        foreach (var box in canvas.GetComponentsInChildren<SchemePlacement>(includeInactive: true)) box.touchSign = hud.Fire.Object;

        // Only these four buttons get a click handler here. Fire, reload, aim, movement and the
        // rest are handed out through the Hud for other code to read or hook up.
        hud.Pause.OnClick += ui.showPauseDialogue;
        hud.Store.OnClick += ui.storeButtonUp;
        hud.HealthPack.OnClick += ui.ConsumeHealthPack;
        hud.Settings.OnClick += ui.SettingsButtonClicked;

        // Covers the right 760 of the 1280 wide layout, so looking around starts at 520 from the
        // left, clear of the stick and of the sprint button, which ends at 400.
        var swipe = Rect(canvas, "Swipe Screen", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(760f, 720f));
        swipe.Object.AddComponent<TouchLookArea>();
        hud.SwipeScreen = swipe.Object;
    }

    /// <summary>
    /// The keyboard scheme draws no touch control; in their place the health packs with their key and
    /// the pause key. Settings are reached from the pause.
    /// </summary>
    static void BuildKeyboardHints(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        var packs = Rect(canvas, "Health Packs Key", TopLeft, new Vector2(24f, -22f), new Vector2(300f, 40f));
        Image(packs, new Color(0f, 0f, 0f, 0.45f), blocksPointer: false);
        var cross = Rect(packs.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(32f, 32f));
        Image(cross, new Color(0.8f, 0.15f, 0.12f, 1f), blocksPointer: false);
        Label(cross.Object, "Cross", "+", Centre, Vector2.Zero, new Vector2(32f, 32f), 28f);
        Label(packs.Object, "Caption", "PACKS", new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, 40f), 18f, TextAlign.MiddleLeft);
        // A separate text from the count on the touch button. The uiHandler holds both, and a
        // change in the number of packs has to reach each of them.
        ui.keyboardHealthPacksText = Label(packs.Object, "Count", "1", new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(40f, 40f), 24f,
            TextAlign.MiddleLeft, Accent);
        // The cap names the player's own key for a pack, as the controls screen set it.
        KeyCap(packs.Object, KeyNames.Of(Vaultbreak.Engine.Input.InputState.Of(canvas.Scene!.Runtime).Table, Vaultbreak.Engine.Input.InputNames.HealthPack),
            new Vector2(156f, 0f));
        ui.healthPackKeyText = Label(packs.Object, "State", uiHandler.HealthPackReady, new Vector2(0f, 0.5f), new Vector2(192f, 0f),
            new Vector2(104f, 40f), 16f, TextAlign.MiddleLeft);

        var pause = Rect(canvas, "Pause Key", TopRight, new Vector2(-24f, -40f), new Vector2(220f, 40f));
        Image(pause, new Color(0f, 0f, 0f, 0.45f), blocksPointer: false);
        KeyCap(pause.Object, "Esc", new Vector2(6f, 0f), 48f);
        Label(pause.Object, "Caption", "PAUSE, SETTINGS", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(154f, 40f), 18f,
            TextAlign.MiddleLeft);

        // Handed over as one array so the hints can be shown or hidden as a set; a new hint has to
        // be added here to follow the scheme.
        ui.keyboardHints = new[] { packs.Object, pause.Object };
        foreach (var h in ui.keyboardHints) h.SetActive(false);
    }

    // A status box's two places: where a keyboard player looks, and clear of the touch controls.
    static void Place(UiRect box, Vector2 keyboardAnchor, Vector2 keyboardAt, Vector2 touchAnchor, Vector2 touchAt)
    {
        // Only stores the two places. The component does the moving, going by the touchSign object
        // that BuildControls assigns afterwards.
        var p = box.Object.AddComponent<SchemePlacement>();
        p.keyboardAnchor = keyboardAnchor; p.keyboardPosition = keyboardAt;
        p.touchAnchor = touchAnchor; p.touchPosition = touchAt;
    }

    // A brass line along a status box's foot, so the boxes read as one set.
    static void Edge(SceneObject box)
    {
        var line = box.AddChild("Edge");
        var r = line.AddComponent<UiRect>();
        // The anchors span the box's full width at its bottom, so a width of 0 in SizeDelta means
        // no difference from the box. The line is 330 wide under the health box and 240 under the
        // kill counter, and 2 high.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.SizeDelta = new Vector2(0f, 2f);
        var i = line.AddComponent<UiImage>();
        i.Color = new Color(0.95f, 0.72f, 0.2f, 0.7f);
        i.RaycastTarget = false;
    }

    // A figure with a dark copy one pixel down and right under it, so it reads over a bright wall as over a dark one.
    static UiText Shadowed(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        TextAlign align, Color color)
    {
        // The copy is shifted by 2 units each way and created first, so the real text lies over
        // it. Callers get the front text back and write to that; TextShadow holds the copy to go
        // with it.
        var shadow = Label(parent, name + " Shadow", text, anchor, position + new Vector2(2f, -2f), size, fontSize, align, new Color(0f, 0f, 0f, 0.8f));
        var t = Label(parent, name, text, anchor, position, size, fontSize, align, color);
        t.Object.AddComponent<TextShadow>().shadow = shadow;
        return t;
    }

    // A key drawn as a light cap with its name, so the key is told by its name, not by a colour.
    static void KeyCap(SceneObject parent, string key, Vector2 at, float width = 30f)
    {
        // The width is not measured from the text: the default of 30 suits a single character, and
        // a longer name needs a wider cap, as "Esc" does with 48.
        var cap = Rect(parent, "Key " + key, new Vector2(0f, 0.5f), at, new Vector2(width, 30f));
        Image(cap, new Color(0.92f, 0.92f, 0.88f, 0.95f), blocksPointer: false);
        Label(cap.Object, "Name", key, Centre, Vector2.Zero, new Vector2(width, 30f), 18f, color: new Color(0.08f, 0.08f, 0.1f, 1f));
    }

    static void BuildObjective(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        // Dialog returns two objects: the root, which is what gets shown and hidden, and the panel
        // inside it that holds the contents.
        var (root, panel) = Dialog(canvas, "Objective Dialogue", "OBJECTIVE", new Vector2(720f, 320f));
        ui.ObjectiveDialogue = root;
        ui.objText = Label(panel, "Objective Text", "", Centre, new Vector2(0f, 10f), new Vector2(640f, 150f), 30f);
        hud.Typewriter = ui.objText.Object.AddComponent<LetterTyping>();
        hud.Typewriter.MyText = ui.objText;
        hud.Typewriter.uihandlerScript = ui;
        // A tap anywhere on the dialog shows the whole objective at once.
        root.AddComponent<UiButton>().OnClick += hud.Typewriter.skipIt;
        hud.ObjectiveOk = Button(panel, "OK", "OK", BottomCentre, new Vector2(0f, 22f), new Vector2(180f, 60f), ButtonFace, 28f);
        Label(panel, "Keys", "Enter to go on", BottomRight, new Vector2(-20f, 36f), new Vector2(220f, 30f), 18f, TextAlign.MiddleRight,
            new Color(1f, 1f, 1f, 0.6f));
        hud.ObjectiveOk.OnClick += ui.okButtonClicked;
        // Stays hidden while the text is still being typed out; the uiHandler receives it as
        // okButton2 to bring it up.
        hud.ObjectiveOk.Object.SetActive(false);
        ui.okButton2 = hud.ObjectiveOk.Object;
    }

    /// <summary>
    /// The six buttons stand 76 apart, from 90 down to 470, and the last ends at 530. That leaves
    /// 66 of the panel's 596 for the key hint, so another row means making the panel 76 taller and
    /// adding its offset below.
    /// </summary>
    static void BuildPause(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        var (root, panel) = Dialog(canvas, "Pause Dialogue", "PAUSED", new Vector2(520f, 596f));
        ui.PauseDialogue = root;
        hud.Resume = Button(panel, "Resume", "RESUME", TopCentre, new Vector2(0f, -90f), new Vector2(320f, 60f), ButtonFace, 28f);
        hud.Resume.OnClick += ui.resumeButtonClicked;
        var settings = Button(panel, "Settings", "SETTINGS", TopCentre, new Vector2(0f, -166f), new Vector2(320f, 60f), ButtonFace, 28f);
        settings.OnClick += ui.SettingsButtonClicked;
        hud.PauseControls = Button(panel, "Controls", "CONTROLS", TopCentre, new Vector2(0f, -242f), new Vector2(320f, 60f), ButtonFace, 28f);
        hud.PauseControls.OnClick += ui.ControlsButtonClicked;
        var restart = Button(panel, "Restart", "RESTART", TopCentre, new Vector2(0f, -318f), new Vector2(320f, 60f), ButtonFace, 28f);
        var home = Button(panel, "Home", "MAIN MENU", TopCentre, new Vector2(0f, -394f), new Vector2(320f, 60f), ButtonFace, 28f);
        hud.QuitToDesktop = Button(panel, "Quit", "QUIT TO DESKTOP", TopCentre, new Vector2(0f, -470f), new Vector2(320f, 60f), ButtonFace, 26f);
        hud.QuitToDesktop.OnClick += ui.quitButtonClicked;
        Label(panel, "Keys", "Esc to resume", BottomCentre, new Vector2(0f, 22f), new Vector2(400f, 30f), 18f, color: new Color(1f, 1f, 1f, 0.6f));
        restart.OnClick += ui.restartButtonClicked;
        home.OnClick += ui.homeButtonClicked;

        var sheet = Fill(canvas, "After Resume Sheet");
        Image(sheet, new Color(0f, 0f, 0f, 0.35f));
        // Holds the digits in the order they are counted: index 0 is "3", index 1 is "2" and index
        // 2 is "1".
        var labels = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var t = Label(sheet.Object, "Countdown " + (3 - i), (3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Centre, Vector2.Zero, new Vector2(300f, 200f), 140f, color: Accent);
            // Switches off the text and not its object, so turning the sheet on does not bring up
            // three digits on top of one another. The countdown has to enable them one at a time.
            t.Enabled = false;
            labels[i] = t.Object;
        }
        sheet.Object.SetActive(false);
        ui.afterResumeSheet = sheet.Object;
        ui.afterpausetext = labels;
        // Kept as arrays because the result dialogs have such buttons too; BuildResults replaces
        // these with longer ones.
        hud.Restart = new[] { restart };
        hud.Home = new[] { home };
    }

    static void BuildResults(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        // Starts from the pause dialog's buttons, so the finished lists cover every restart and
        // home button in the HUD.
        var restarts = new List<UiButton>(hud.Restart);
        var homes = new List<UiButton>(hud.Home);

        var (done, donePanel) = Dialog(canvas, "Level Complete Dialogue", "LEVEL COMPLETE", new Vector2(ResultWidth, 420f));
        ClearOfTheBigBanner(donePanel);
        ui.levelCompleteDialogue = done;
        ui.levelCompleteText = Label(donePanel, "Line", "", TopCentre, new Vector2(0f, -90f), new Vector2(ResultWidth - 40f, 80f), 26f);
        // The caption ends at the centre line and the figure starts just right of it, so they never run together.
        Label(donePanel, "Coins Caption", "COINS", Centre, new Vector2(-70f, -20f), new Vector2(140f, 50f), 26f, TextAlign.MiddleRight, Accent);
        ui.coinsTextLevelComplete = Label(donePanel, "Coins", "0", Centre, new Vector2(110f, -20f), new Vector2(200f, 50f), 40f,
            TextAlign.MiddleLeft, Accent);
        // Three buttons 190 wide with centres 225 apart leave gaps of 35 and reach 320 to either
        // side of the middle, inside the panel's 350.
        homes.Add(Button(donePanel, "Home", "MENU", BottomCentre, new Vector2(-225f, 24f), new Vector2(190f, 64f), ButtonFace));
        restarts.Add(Button(donePanel, "Restart", "REPLAY", BottomCentre, new Vector2(0f, 24f), new Vector2(190f, 64f), ButtonFace));
        hud.Next = Button(donePanel, "Next", "NEXT", BottomCentre, new Vector2(225f, 24f), new Vector2(190f, 64f), ButtonFace);
        hud.Next.OnClick += ui.nextButtonClicked;

        var (fail, failPanel) = Dialog(canvas, "Level Fail Dialogue", "LEVEL FAILED", new Vector2(ResultWidth, 380f));
        ClearOfTheBigBanner(failPanel);
        ui.levelFailDialogue = fail;
        ui.levelFailText = Label(failPanel, "Line", "", Centre, new Vector2(0f, 20f), new Vector2(ResultWidth - 40f, 110f), 28f);
        homes.Add(Button(failPanel, "Home", "MENU", BottomCentre, new Vector2(-130f, 24f), new Vector2(220f, 64f), ButtonFace));
        restarts.Add(Button(failPanel, "Restart", "RETRY", BottomCentre, new Vector2(130f, 24f), new Vector2(220f, 64f), ButtonFace));

        // Keeps its place in the middle of the screen, unlike the two results above, which are
        // shifted aside for the banner.
        var (more, morePanel) = Dialog(canvas, "To Be Continued Dialogue", "TO BE CONTINUED...", new Vector2(720f, 320f));
        ui.toBeContinuedDialogue = more;
        Label(morePanel, "Line", "The heist is over. For now.", Centre, new Vector2(0f, 10f), new Vector2(660f, 80f), 28f);
        homes.Add(Button(morePanel, "Home", "MENU", BottomCentre, new Vector2(0f, 24f), new Vector2(240f, 64f), ButtonFace));

        // The pause dialog's buttons already have their handlers. Without the check they would be
        // hooked up twice, and one click would restart, or go home, two times.
        foreach (var b in restarts) if (!hud.Restart.Contains(b)) b.OnClick += ui.restartButtonClicked;
        foreach (var b in homes) if (!hud.Home.Contains(b)) b.OnClick += ui.homeButtonClicked;
        hud.Restart = restarts.ToArray();
        hud.Home = homes.ToArray();
    }

    /// <summary>
    /// Tied to the shift in ClearOfTheBigBanner: centred 236 left of the middle, a panel this wide
    /// covers 54 to 754 of the 1280 wide layout and leaves about 41 % free on the right. A wider
    /// one would reach under the banner.
    /// </summary>
    const float ResultWidth = 700f;

    // The big banner beside a result takes the right ~40 % of the window; the dialog sits left of it so its buttons stay reachable.
    static void ClearOfTheBigBanner(SceneObject panel) =>
        panel.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-236f, 0f);

    static void BuildSettingsAndStore(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        // The same settings dialog as the menu's, with the controls screen it opens.
        var shared = Vaultbreak.Content.Menus.SettingsDialogBuilder.Build(canvas.Scene!, canvas.Transform, null, inGame: true, null);
        hud.SettingsDialog = shared;
        ui.SettingsDialog = shared.Dialog;
        // The sliders belong to the shared dialog; the uiHandler gets direct references so it can
        // work with the volumes without knowing how the dialog is built.
        ui.musicSlider = shared.Settings.musicSlider;
        ui.soundSlider = shared.Settings.soundSlider;
        ui.controlsScreen = shared.Controls;
        hud.SettingsClose = shared.Close;

        var (store, stp) = Dialog(canvas, "Store Dialogue", "HEALTH PACKS", new Vector2(620f, 360f));
        store.AddComponent<ClipAnimation>();
        ui.storeDialogue = store;
        // The 50 is plain text and not read from the game's rules, so it has to be changed by hand
        // if a pack's healing changes.
        Label(stp, "Line", "Health packs heal 50 points.", Centre, new Vector2(0f, 20f), new Vector2(560f, 80f), 26f);
        hud.StoreClose = Button(stp, "Close", "X", TopRight, new Vector2(-12f, -12f), new Vector2(56f, 56f), ButtonFace, 28f);
        hud.StoreClose.OnClick += ui.crossClicked2;
    }

    static UiSlider Slider(SceneObject panel, string caption, Vector2 at)
    {
        Label(panel, caption + " Caption", caption.ToUpperInvariant(), TopCentre, at + new Vector2(-190f, 0f), new Vector2(140f, 40f), 24f,
            TextAlign.MiddleLeft);
        var track = Rect(panel, caption + " Slider", TopCentre, at + new Vector2(80f, -8f), new Vector2(320f, 24f));
        Image(track, new Color(1f, 1f, 1f, 0.2f));
        var fill = Fill(track.Object, "Fill");
        Image(fill, Accent, blocksPointer: false);
        var slider = track.Object.AddComponent<UiSlider>();
        slider.FillRect = fill;
        return slider;
    }

    static void BuildTutorial(Hud hud, SceneObject canvas)
    {
        var ui = hud.Ui;
        var obj = canvas.AddChild("Tutorial");
        // Switched off before the component is added, so the references below are filled in while
        // the tutorial is not yet on show. The uiHandler gets this object at the end and turns it
        // on when wanted.
        obj.SetActive(false);
        var t = obj.AddComponent<Tutorial>();
        t.uiHandlerScript = ui;
        // From here on the tutorial gets the very objects the player uses and not copies, so
        // whatever it shows or hides changes the real controls.
        t.walkButton = hud.Walk.Object;
        t.runButton = hud.Run.Object;
        t.joyStick = hud.Joystick.Object;
        t.swipeScreen = hud.SwipeScreen;
        t.fireButton = hud.Fire.Object;
        t.reloadButton = hud.Reload.Object;
        t.zoomButton = hud.Zoom.Object;
        var bar = Rect(obj, "Tutorial Bar", TopCentre, new Vector2(0f, -90f), new Vector2(640f, 70f));
        Image(bar, Panel, blocksPointer: false);
        bar.Object.SetActive(false);
        t.tutorialBar = bar.Object;
        t.tutorialText = Label(bar.Object, "Text", "", Centre, Vector2.Zero, new Vector2(620f, 60f), 32f, color: Accent);
        var skip = Button(obj, "Skip", "SKIP (ENTER)", TopRight, new Vector2(-24f, -130f), new Vector2(200f, 54f), ButtonFace);
        skip.OnClick += t.SkipButtonTutorialClicked;
        skip.Object.SetActive(false);
        t.tutorialSkipButton = skip.Object;
        // Anchored at 0.7 of the width, which is 896 in the 1280 wide layout and so lies over the
        // swipe area that starts at 520.
        var hand = Label(obj, "Hand", "<  SWIPE  >", new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(300f, 60f), 34f, color: Accent);
        hand.Object.SetActive(false);
        t.hand = hand.Object;
        hud.Tutorial = t;
        // The key handler needs the tutorial as well, since the skip button's caption promises
        // that Enter does the same as a click.
        hud.Keys.tutorial = t;
        ui.tutorialObj = obj;
    }

    /// <summary>
    /// Makes a canvas of its own, which lets the overlay be switched on as one object and lie over
    /// the HUD and any open dialog. The backdrop is fully opaque, so nothing of the scene shows
    /// through.
    /// </summary>
    static void BuildLoading(Hud hud, Scene scene)
    {
        var obj = scene.CreateObject("Loading Canvas");
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        Image(Fill(obj, "Backdrop"), new Color(0.02f, 0.02f, 0.03f, 1f));
        Label(obj, "Title", "LOADING...", Centre, new Vector2(0f, 60f), new Vector2(600f, 70f), 48f, color: Accent);
        var loading = obj.AddComponent<LaunchScene>();
        loading.hintText = Label(obj, "Hint", "", BottomCentre, new Vector2(0f, 80f), new Vector2(1100f, 60f), 26f);
        obj.SetActive(false);
        // Two references to the same overlay: the Hud keeps the LaunchScene component, while the
        // uiHandler gets the object to switch on.
        hud.Loading = loading;
        hud.Ui.loading = obj;
    }
}

/*
 * Builds the main menu as a 3-D stage with the gun models and, over it, a canvas with the front
 * panel, level selection, gun shop, settings, store and rating dialog. Build runs the steps in an
 * order set by what each needs: the stage yields the guns for the backdrop and the shop, the level
 * panel goes into the shop, and the shop's objects then go back into the level tiles. Handlers are
 * created before their buttons, which bind to the handlers' methods. Screens are registered with
 * the MenuKeyboard together with the button for going back. The store and settings builders also
 * serve the gameplay scene, without a keyboard.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.frontend;
using static Vaultbreak.Content.Menus.MenuWidgets;
using Vaultbreak.Game.weapons;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Content.Menus;

/// <summary>What the main menu builder made, for the scene builder and for tests.</summary>
public sealed class MainMenuParts
{
    /// <summary>
    /// The fields start as null! and are filled in while Build runs, so they can be relied on once
    /// Build has returned.
    /// </summary>
    public SceneObject Canvas = null!;
    public mainMenuHandler Menu = null!;
    public RateUsHandler RateUs = null!;
    public MySettings Settings = null!;
    /// <summary>
    /// Settings above is this dialog's own Settings component, kept separately for short access;
    /// the two have to stay in step.
    /// </summary>
    public SettingsParts SettingsDialog = null!;
    public StoreScript Store = null!;
    public levelSelectionHandler LevelSelection = null!;
    public ShopManager Shop = null!;
    /// <summary>
    /// Indexed by level from zero, so entry 0 is the tile that shows the number 1. Empty until
    /// BuildLevelSelection fills it.
    /// </summary>
    public startLevel[] LevelButtons = Array.Empty<startLevel>();
    public MenuKeyboard Keyboard = null!;
}

/// <summary>Builds the main menu scene's camera, panels and dialogs, wired to their components.</summary>
public static class MainMenuBuilder
{
    const int Levels = levelSelectionHandler.LevelCount;
    // How long a gun looks on the shop's turntable, whatever its real size.
    const float TurntableGunLength = 1.1f;

    /// <summary>
    /// Builds the whole menu. <paramref name="soundManager"/> is the scene's sound manager;
    /// <paramref name="loadingOverlay"/> its inactive loading overlay, which the gun shop's select button activates.
    /// </summary>
    public static MainMenuParts Build(Scene scene, soundManagerGamePlay soundManager, SceneObject loadingOverlay)
    {
        var parts = new MainMenuParts();
        // The stage comes first because its guns and models are handed to the backdrop here and to
        // the gun shop further down.
        var camera = BuildStage(scene, out var guns, out var models);
        MenuBackdrop.Build(scene, camera, guns);

        var canvasObj = scene.CreateObject("Menu Canvas");
        // The whole 1280 x 720 layout stays inside any window shape (4:3 included).
        canvasObj.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.FitReference;
        canvasObj.AddComponent<UiRect>().Stretch();
        parts.Canvas = canvasObj;
        var root = canvasObj.Transform;
        var keyboard = canvasObj.AddComponent<MenuKeyboard>();
        parts.Keyboard = keyboard;

        // The controller and the intro clip sit on the canvas, which stays active when the front panel is hidden.
        // The hall shows through a veil that darkens toward the edges.
        var front = Panel(scene, root, "MainMenu", Color.White);
        // This relies on Panel putting a UiImage on the object it makes; without one the next line
        // would fail on null.
        var veil = front.GetComponent<UiImage>()!;
        veil.Sprite = MenuLogo.Scrim;
        // The handler has to exist before the buttons below, since each click is bound to a method
        // of this very instance.
        var menu = canvasObj.AddComponent<mainMenuHandler>();
        parts.Menu = menu;
        menu.mainMenu = front;
        menu.soundManager = soundManager;
        MenuLogo.Build(scene, front.Transform, "Title", new Vector2(0f, 205f));
        var play = Button(scene, front.Transform, "Play", "PLAY", new Vector2(0f, 30f), MenuSize.PlayButton, menu.playButtonClicked, MenuFont.Big);
        MenuIcons.Dress(scene, play, MenuIcons.Play, 40f);
        menu.playButton = play.Object;
        var settingsButton = Button(scene, front.Transform, "Settings", "SETTINGS", new Vector2(-250f, -110f), MenuSize.MenuButton, menu.showSettingDialogue);
        MenuIcons.Dress(scene, settingsButton, MenuIcons.Gear, 26f);
        menu.settingsButton = settingsButton.Object;
        var store = Button(scene, front.Transform, "Store", "STORE", new Vector2(0f, -110f), MenuSize.MenuButton, menu.storeButtonUp);
        MenuIcons.Dress(scene, store, MenuIcons.Cart, 28f);
        menu.storeButton = store.Object;
        // More Games and Quit are not kept on the handler and are not switched off below, so they
        // stay active while the intro plays.
        MenuIcons.Dress(scene, Button(scene, front.Transform, "MoreGames", "MORE GAMES", new Vector2(250f, -110f), MenuSize.MenuButton, menu.moreAppsButton),
            MenuIcons.More, 22f);
        MenuIcons.Dress(scene, Button(scene, front.Transform, "Quit", "QUIT", new Vector2(0f, -200f), MenuSize.MenuButton, menu.quitButtonClicked),
            MenuIcons.Quit, 26f);
        Label(scene, front.Transform, "Keys", "Arrows or Tab to choose, Enter to press, Esc to go back or quit", new Vector2(0f, -320f), new Vector2(900f, 30f), MenuFont.Hint, Dim);
        // These three start inactive, and the handler holds them so that they can be switched on
        // later. The intro clip calls playButtonAnim and otherMmAnims on that handler by name.
        menu.playButton.SetActive(false);
        menu.settingsButton.SetActive(false);
        menu.storeButton.SetActive(false);
        var intro = canvasObj.AddComponent<ClipAnimation>();
        intro.UseRealTime = true;
        // The clip sits on the canvas, so its paths start there: renaming the MainMenu, Title or
        // Play object breaks the match without a compile error. The title grows from 0.4 to 1.08
        // in the first half second and settles at 1 by 0.7 s, while Play grows from 0.5 to 0.9 s.
        // The length of 1.2 s leaves room for the last event at 1.1 s.
        var introClip = ClipBuilder.Named("mainMenuIntro").Smooth()
            .Scale("MainMenu/Title", (0f, new Vector3(0.4f, 0.4f, 1f)), (0.5f, new Vector3(1.08f, 1.08f, 1f)), (0.7f, Vector3.One))
            .Scale("MainMenu/Play", (0.5f, new Vector3(0.2f, 0.2f, 1f)), (0.9f, Vector3.One))
            .Event(0.5f, nameof(mainMenuHandler.playButtonAnim))
            .Event(1.1f, nameof(mainMenuHandler.otherMmAnims))
            .Length(1.2f)
            .Build();
        intro.AddClip(introClip);
        intro.DefaultClip = introClip;
        // The front panel is the bottom of the menu and has no back button to name, hence the
        // null.
        keyboard.AddScreen(front, null);

        // Also fills parts.LevelButtons, which the loop after the gun shop goes through, so this
        // call cannot move below that loop.
        var levelPanel = BuildLevelSelection(scene, root, soundManager, parts, keyboard);
        menu.levelSelection = levelPanel;

        var (gunPanel, overlay, shopObj) = BuildGunShop(scene, root, soundManager, guns, models, levelPanel, loadingOverlay, parts, keyboard);
        menu.guns = guns;
        menu.gunSelection = gunPanel;
        menu.gunSelection2 = overlay;
        menu.shopManager = shopObj;
        // The tiles are made before the shop, while the shop needs the panel that holds the tiles.
        // This loop closes the circle by giving the finished tiles the shop's panel, overlay and
        // manager.
        foreach (var level in parts.LevelButtons)
        {
            level.weaponSelection = gunPanel;
            level.guns = guns;
            level.controls = overlay;
            level.levelSelectionScreen = levelPanel;
            level.shopManagerHandler = shopObj;
        }

        parts.SettingsDialog = SettingsDialogBuilder.Build(scene, root, soundManager, inGame: false, keyboard);
        parts.Settings = parts.SettingsDialog.Settings;
        menu.settingsDialogue = parts.Settings.Object;
        // The menu's own close handler is passed in; the gameplay scene passes its HUD's handler
        // to the same builder.
        parts.Store = BuildStore(scene, root, soundManager, menu.crossClicked2, keyboard);
        menu.storeDialogue = parts.Store.Object;
        parts.RateUs = BuildRateUs(scene, root, soundManager, keyboard);
        // The same frame-time read-out as in play, in the same corner: the hall behind the menu is a 3-D view too.
        var frameTime = Label(scene, root, "Frame Time", "", new Vector2(-16f, -10f), new Vector2(220f, 24f), MenuFont.Hint * 0.9f, new Color(0.7f, 1f, 0.7f, 0.9f), TextAlign.MiddleRight);
        // With anchors and pivot all at (1, 1), the offset (-16, -10) given above counts from the
        // canvas's top right corner: 16 units in and 10 down, whatever the window's shape.
        frameTime.Rect.AnchorMin = frameTime.Rect.AnchorMax = frameTime.Rect.Pivot = new Vector2(1f, 1f);
        frameTime.Object.AddComponent<FPSDisplay>();
        return parts;
    }

    /// <summary>A settings dialog for the gameplay scene, inactive, under <paramref name="parent"/>; its close button hides it at once.</summary>
    public static MySettings BuildInGameSettings(Scene scene, Transform parent, soundManagerGamePlay soundManager) =>
        SettingsDialogBuilder.Build(scene, parent, soundManager, inGame: true, null).Settings;

    /// <summary>A store dialog for the gameplay scene, inactive, under <paramref name="parent"/>; <paramref name="close"/> is the HUD's close handler.</summary>
    public static StoreScript BuildInGameStore(Scene scene, Transform parent, soundManagerGamePlay soundManager, Action close) =>
        BuildStore(scene, parent, soundManager, close, null);

    // The 3-D stage behind the weapon selection: a camera, lights and the four gun models on turntables.
    static Camera BuildStage(Scene scene, out SceneObject guns, out SceneObject[] models)
    {
        var cam = scene.CreateObject("Main Camera");
        // The camera stands at z = -3.2 and the guns at z = 0. The key light is on the camera's
        // side at z = -2.5, and the rim light is beyond the guns at z = 1.5 to catch their edges.
        cam.Transform.Position = new Vector3(0f, 0f, -3.2f);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = new Color(0.03f, 0.035f, 0.05f);
        camera.FieldOfView = 50f;
        var key = scene.CreateObject("Key Light");
        key.Transform.Position = new Vector3(-1.5f, 2f, -2.5f);
        var kl = key.AddComponent<PointLight>();
        kl.Color = new Color(1f, 0.93f, 0.82f);
        kl.Range = 10f;
        kl.Intensity = 1.8f;
        var rim = scene.CreateObject("Rim Light");
        rim.Transform.Position = new Vector3(2f, 0.5f, 1.5f);
        var rl = rim.AddComponent<PointLight>();
        rl.Color = new Color(0.55f, 0.7f, 1f);
        rl.Range = 8f;
        rl.Intensity = 1.2f;

        guns = scene.CreateObject("Guns");
        // Set left of the centre, because the shop's data panel covers the right side of the
        // screen.
        guns.Transform.Position = new Vector3(-0.9f, 0.05f, 0f);
        // Models are stored at gun number minus one, so the numbers in GunTable have to run from 1
        // to Count without gaps. A gap would leave a null entry and a number above Count would
        // throw.
        models = new SceneObject[GunTable.Count];
        foreach (var facts in GunTable.All)
        {
            var m = scene.CreateObject(facts.Name, guns.Transform);
            m.AddComponent<GunTurntable>();
            AddTurntableModel(m, facts.Number);
            m.SetActive(false);
            models[facts.Number - 1] = m;
        }
        // The turntable's plinth: dark marble with a brass rim, under whichever gun is shown.
        var plinth = scene.CreateObject("Plinth", guns.Transform);
        // The plinth and its rim are children of Guns, beside the models, so they show and hide
        // with the whole stage and do not turn with a gun.
        plinth.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var pr = plinth.AddComponent<MeshRenderer>();
        pr.Mesh = MeshFactory.Cylinder(0.6f, 0.08f, 40, "Plinth");
        pr.Material = Vaultbreak.Content.Levels.Surfaces.Get("darkmarble");
        var rimRing = scene.CreateObject("Plinth Rim", guns.Transform);
        rimRing.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        var rr = rimRing.AddComponent<MeshRenderer>();
        rr.Mesh = MeshFactory.Cylinder(0.63f, 0.03f, 40, "Plinth rim");
        rr.Material = Vaultbreak.Content.Levels.Surfaces.Get("brass");
        // Two switches are off at this point: the group here and each model in the loop above. A
        // gun becomes visible when both the group and its own model are active.
        guns.SetActive(false);
        return camera;
    }

    // The held gun's own model, turned side-on, scaled up and centred on the turntable's axis.
    static void AddTurntableModel(SceneObject turntable, int gun)
    {
        // The turning, scaling and centring go on a child, because GunTurntable sits on the
        // parent. The parent's own transform stays free for the turntable, and its origin stays on
        // the axis.
        var display = turntable.AddChild("Display");
        var (_, shape) = GunBuilder.AddModel(display, gun, RenderLayer.Default);
        // The gun is two meshes, so their bounds are joined into one box; measuring just one would
        // set the scale and the centre wrong.
        var min = Vector3.Min(shape.Metal.Bounds.Min, shape.Furniture.Bounds.Min);
        var max = Vector3.Max(shape.Metal.Bounds.Max, shape.Furniture.Bounds.Max);
        // The gun's length runs along z in its own space. A gun 0.55 long gets a scale of 1.1 /
        // 0.55 = 2, and the floor of 0.01 keeps a flat model from causing a division by zero.
        float scale = TurntableGunLength / MathF.Max(0.01f, max.Z - min.Z);
        var turn = MathX.Euler(0f, 90f, 0f);
        display.Transform.LocalRotation = turn;
        display.Transform.LocalScale = new Vector3(scale);
        // The offset has to follow the same steps as the model, scale first and then turn, before
        // it is negated. A centre at (0, 0.1, 0.2) with scale 2 becomes (0, 0.2, 0.4), the quarter
        // turn swings the 0.4 onto the x axis, and taking the result away brings the centre to the
        // origin.
        display.Transform.LocalPosition = -Vector3.Transform((min + max) * 0.5f * scale, turn);
    }

    static SceneObject BuildLevelSelection(Scene scene, Transform root, soundManagerGamePlay sound, MainMenuParts parts, MenuKeyboard keyboard)
    {
        var panel = Panel(scene, root, "LevelSelection", Backdrop);
        var handler = panel.AddComponent<levelSelectionHandler>();
        handler.soundManager = sound;
        parts.LevelSelection = handler;
        Label(scene, panel.Transform, "Heading", "CHOOSE A LEVEL", new Vector2(0f, 290f), new Vector2(800f, 70f), MenuFont.Large, Brass);
        var levels = scene.CreateObject("Levels", panel.Transform);
        Place(levels, new Vector2(0f, 10f), new Vector2(1080f, 420f));
        handler.levels = levels;
        parts.LevelButtons = new startLevel[Levels];
        for (int i = 0; i < Levels; i++)
        {
            // Six tiles a row, filled from the left and then downward. Index 8 is column 2, row 1,
            // so it lies at (-92.5, 0). The columns run from -462.5 to 462.5 and are therefore
            // centred; a step of 185 by 140 leaves gaps of 13 and 20 around a tile of 172 by 120.
            int col = i % 6, row = i / 6;
            parts.LevelButtons[i] = LevelTiles.Build(scene, levels.Transform, i, new Vector2(-462.5f + col * 185f, 140f - row * 140f), sound);
        }
        var back = Button(scene, panel.Transform, "Back", "BACK", new Vector2(-500f, -300f), MenuSize.BackButton, handler.backButtonPressed);
        keyboard.AddScreen(panel, back);
        panel.SetActive(false);
        return panel;
    }

    // The fact sheet as bars with their figures, one row a stat, under the gun's name.
    static void StatBars(Scene scene, Transform sheet, GunStat[] stats)
    {
        for (int i = 0; i < stats.Length; i++)
        {
            // Rows step down by 52 from 60, so the four stats of GunStats lie at 60, 8, -44 and
            // -96. A further row would come at -148, level with the price tag.
            float y = 60f - i * 52f;
            var row = scene.CreateObject("Stat " + stats[i].Caption, sheet);
            Place(row, new Vector2(0f, y), new Vector2(480f, 40f));
            Label(scene, row.Transform, "Caption", stats[i].Caption, new Vector2(-165f, 0f), new Vector2(140f, 40f), MenuFont.Caption, Dim, TextAlign.MiddleLeft);
            var bar = scene.CreateObject("Bar", row.Transform);
            Place(bar, new Vector2(5f, 0f), new Vector2(190f, 14f));
            var track = bar.AddComponent<UiImage>();
            track.Color = new Color(0.03f, 0.035f, 0.05f, 1f);
            track.RaycastTarget = false;
            var fill = scene.CreateObject("Fill", bar.Transform);
            var fr = fill.AddComponent<UiRect>();
            fr.AnchorMin = Vector2.Zero;
            // The right anchor sets the length of the bar: a fill of 0.5 on the track of 190 gives
            // 95, and the size delta then takes off 4 for a thin border, leaving 91. GunStats
            // never goes below 0.06, which still leaves 7.4 to see.
            fr.AnchorMax = new Vector2(stats[i].Fill, 1f);
            fr.SizeDelta = new Vector2(-4f, -4f);
            var fi = fill.AddComponent<UiImage>();
            fi.Color = Brass;
            fi.RaycastTarget = false;
            Label(scene, row.Transform, "Figure", stats[i].Figure, new Vector2(180f, 0f), new Vector2(140f, 40f), MenuFont.Caption, Ink, TextAlign.MiddleLeft);
        }
    }

    static (SceneObject panel, SceneObject overlay, SceneObject shopObj) BuildGunShop(Scene scene, Transform root, soundManagerGamePlay sound,
        SceneObject guns, SceneObject[] models, SceneObject levelPanel, SceneObject loading, MainMenuParts parts, MenuKeyboard keyboard)
    {
        // The left half stays clear so the turning model shows through.
        var panel = scene.CreateObject("GunSelection", root);
        panel.AddComponent<UiRect>().Stretch();
        var side = Panel(scene, panel.Transform, "DataSide", DialogFace, fullScreen: false);
        Place(side, new Vector2(330f, 10f), new Vector2(520f, 460f));
        // Sheets use the same index as the models, gun number minus one, so a gun's sheet and its
        // model are found at the same place.
        var data = new SceneObject[GunTable.Count];
        foreach (var gun in GunTable.All)
        {
            int i = gun.Number - 1;
            var d = scene.CreateObject(gun.ShopName + "_Data", side.Transform);
            d.AddComponent<UiRect>().Stretch();
            Label(scene, d.Transform, "Name", gun.ShopName, new Vector2(0f, 170f), new Vector2(480f, 70f), MenuFont.GunName, Brass);
            Label(scene, d.Transform, "Kind", gun.Kind.ToUpperInvariant(), new Vector2(0f, 118f), new Vector2(440f, 34f), MenuFont.Caption, Dim);
            StatBars(scene, d.Transform, GunStats.Of(gun));
            d.SetActive(false);
            data[i] = d;
        }
        panel.SetActive(false);

        var overlay = scene.CreateObject("OverlayCanvas", root);
        overlay.AddComponent<UiRect>().Stretch();
        var shopObj = scene.CreateObject("ShopManager", root);
        // The object goes inactive before ShopManager is added, so the component is wired up while
        // inactive and has its fields by the time the menu activates it.
        shopObj.SetActive(false);
        var shop = shopObj.AddComponent<ShopManager>();
        parts.Shop = shop;
        shop.soundManager = sound;
        shop.gunSelection = panel;
        shop.overlayCanvas = overlay;
        shop.levelSelection = levelPanel;
        // This pairing rests on the order in GunTable: numbers 1 to 4 have to be the M1911, the
        // shotgun, the MP5 and the AK-47. Renumbering the table would show the wrong gun and sheet
        // under a name, and fewer than four guns would throw here.
        shop.m1911 = models[0]; shop.shotGun = models[1]; shop.mp5 = models[2]; shop.ak47 = models[3];
        shop.m1911_Data = data[0]; shop.shotGun_Data = data[1]; shop.mp5_Data = data[2]; shop.ak47_Data = data[3];
        shop.loading = loading;

        var o = overlay.Transform;
        Label(scene, o, "Heading", "CHOOSE YOUR GUN", new Vector2(0f, 300f), new Vector2(800f, 60f), MenuFont.Heading, Brass);
        var coinsBox = Panel(scene, o, "CoinsBox", DialogFace, fullScreen: false);
        Place(coinsBox, new Vector2(480f, 300f), new Vector2(260f, 60f));
        shop.Coins = Label(scene, coinsBox.Transform, "Coins", "0", new Vector2(50f, 0f), new Vector2(140f, 50f), MenuFont.Amount, Brass, TextAlign.MiddleLeft);
        Label(scene, coinsBox.Transform, "CoinsCaption", "COINS", new Vector2(-80f, 0f), new Vector2(90f, 50f), MenuFont.Caption, Dim);
        // The two arrows lie at -580 and -30, either side of the clear area where the model turns.
        shop.PreviousButton = Button(scene, o, "Previous", "<", new Vector2(-580f, 10f), MenuSize.ArrowButton, shop.PreviousClicked, MenuFont.Large).Object;
        shop.NextButton = Button(scene, o, "Next", ">", new Vector2(-30f, 10f), MenuSize.ArrowButton, shop.NextClicked, MenuFont.Large).Object;
        shop.costObj = Panel(scene, o, "CostTag", DialogFace, fullScreen: false);
        Place(shop.costObj, new Vector2(330f, -150f), new Vector2(300f, 50f));
        Label(scene, shop.costObj.Transform, "CostCaption", "PRICE", new Vector2(-90f, 0f), new Vector2(100f, 50f), MenuFont.Caption, Dim);
        shop.Cost = Label(scene, shop.costObj.Transform, "Cost", "0", new Vector2(40f, 0f), new Vector2(180f, 50f), MenuFont.Amount, Brass, TextAlign.MiddleLeft);
        // Buy and Select have the same place and size, so whatever shows one of them has to hide
        // the other.
        shop.Buy = Button(scene, o, "Buy", "BUY", new Vector2(330f, -240f), MenuSize.ShopButton, shop.BuyClicked, MenuFont.Message);
        shop.SelectButton = Button(scene, o, "Select", "SELECT", new Vector2(330f, -240f), MenuSize.ShopButton, shop.SelectClicked, MenuFont.Message).Object;
        // The bottom row sits on the buy button's line, clear of the advert banner along the bottom edge.
        Button(scene, o, "FreeCoins", "FREE COINS (VIDEO)", new Vector2(-300f, -240f), MenuSize.VideoButton, shop.watchVideoButtonClicked, MenuFont.Label);
        var back = Button(scene, o, "Back", "BACK", new Vector2(-540f, -240f), MenuSize.ShopBackButton, shop.backButtonClicked);
        MenuIcons.Dress(scene, back, MenuIcons.Back, 24f);
        overlay.SetActive(false);
        keyboard.AddScreen(overlay, back);

        shop.BuyDialogue = Dialog(scene, root, "BuyDialogue", MenuSize.NoticeDialog, null, "buyGoneDialogue");
        Label(scene, shop.BuyDialogue.Transform, "Question", "Buy this gun?", new Vector2(0f, 60f), new Vector2(500f, 60f), MenuFont.Question, Ink);
        Button(scene, shop.BuyDialogue.Transform, "Yes", "YES", new Vector2(-110f, -60f), MenuSize.DialogButton, shop.BuyYesClicked);
        var no = Button(scene, shop.BuyDialogue.Transform, "No", "NO", new Vector2(110f, -60f), MenuSize.DialogButton, shop.BuyNoClicked);
        // No is registered as the way back, so leaving the question with the keyboard refuses the
        // purchase.
        keyboard.AddScreen(shop.BuyDialogue, no);

        shop.notEnoughCoinsDialogue = Dialog(scene, root, "NotEnoughCoinsDialogue", MenuSize.NoticeDialog, null, "notEnoughCoinsGone");
        Label(scene, shop.notEnoughCoinsDialogue.Transform, "Notice", "Not enough coins.\nWatch a video for 100 free coins.", new Vector2(0f, 50f), new Vector2(520f, 100f), MenuFont.Notice, Ink);
        // OK runs the same handler as No in the buy dialog, so a change to BuyNoClicked has to
        // suit both dialogs.
        var ok1 = Button(scene, shop.notEnoughCoinsDialogue.Transform, "Ok", "OK", new Vector2(0f, -70f), MenuSize.DialogButton, shop.BuyNoClicked);
        keyboard.AddScreen(shop.notEnoughCoinsDialogue, ok1);

        shop.GunPurchasedDialogue = Dialog(scene, root, "GunPurchasedDialogue", MenuSize.NoticeDialog, null, "purchasedDialogueGone");
        Label(scene, shop.GunPurchasedDialogue.Transform, "Notice", "Gun purchased!", new Vector2(0f, 50f), new Vector2(520f, 80f), MenuFont.Figure, Brass);
        var ok2 = Button(scene, shop.GunPurchasedDialogue.Transform, "Ok", "OK", new Vector2(0f, -70f), MenuSize.DialogButton, shop.OkPurchasedClicked);
        keyboard.AddScreen(shop.GunPurchasedDialogue, ok2);
        return (panel, overlay, shopObj);
    }

    /// <summary>
    /// Makes the store and its two follow-up dialogs for the menu and for play. The caller decides
    /// what closing does, and a null keyboard, as in play, just skips the screen registration.
    /// </summary>
    static StoreScript BuildStore(Scene scene, Transform root, soundManagerGamePlay sound, Action close, MenuKeyboard? keyboard)
    {
        var dialog = Dialog(scene, root, "storeDialogue", MenuSize.StoreDialog, null, "storeDialogueGone");
        var store = dialog.AddComponent<StoreScript>();
        store.soundManager = sound;
        var t = dialog.Transform;
        Label(scene, t, "Heading", "STORE", new Vector2(0f, 180f), new Vector2(500f, 60f), MenuFont.Heading, Brass);
        Label(scene, t, "CoinsCaption", "COINS", new Vector2(-150f, 100f), new Vector2(200f, 40f), MenuFont.Label, Dim);
        store.coinsText = Label(scene, t, "Coins", "0", new Vector2(-150f, 60f), new Vector2(200f, 50f), MenuFont.Figure, Brass);
        Label(scene, t, "PacksCaption", "HEALTH PACKS", new Vector2(150f, 100f), new Vector2(240f, 40f), MenuFont.Label, Dim);
        store.healthPacksText = Label(scene, t, "HealthPacks", "1", new Vector2(150f, 60f), new Vector2(200f, 50f), MenuFont.Figure, Brass);
        Button(scene, t, "HealthPacksButton", "BUY HEALTH PACKS", new Vector2(0f, -40f), MenuSize.StoreButton, store.HealthPacksButtonUp);
        var closeButton = Button(scene, t, "Close", "CLOSE", new Vector2(0f, -160f), MenuSize.CloseButton, close);
        keyboard?.AddScreen(dialog, closeButton);

        // This dialog hangs under the root, not under the store dialog, so hiding the store does
        // not hide it. Being created later, it also comes after the store among the root's
        // children.
        var packs = Dialog(scene, root, "HealthPacksDialog", MenuSize.OffersDialog, "settingsAnim", "storeDialogueGone");
        store.healthPacksDialog = packs;
        Label(scene, packs.Transform, "Heading", "HEALTH PACKS", new Vector2(0f, 160f), new Vector2(600f, 60f), MenuFont.Big, Brass);
        for (int i = 0; i < StoreScript.Offers.Length; i++)
        {
            var (_, price, count) = StoreScript.Offers[i];
            // Offers are 220 apart starting at -330, so four of them lie at -330, -110, 110 and
            // 330, centred on the dialog.
            var pos = new Vector2(-330f + i * 220f, 10f);
            Label(scene, packs.Transform, "Packs" + (i + 1), count + (count == 1 ? " PACK" : " PACKS"), pos + new Vector2(0f, 70f), new Vector2(200f, 40f), MenuFont.Body, Ink);
            // The click handler needs the button that the call is still making, so the variable is
            // declared first and captured. It is set by the time anyone can click. Declared inside
            // the loop, it is a separate variable for each offer; one shared variable would make
            // all the buttons report the last offer.
            UiButton? offer = null;
            // The offer is told apart by the last digit of the button's name.
            offer = Button(scene, packs.Transform, "Offer" + (i + 1), price + " COINS", pos, MenuSize.OfferButton, () => store.BuyHealthPackButtonUp(offer!.Object), MenuFont.Tagline);
        }
        var closePacks = Button(scene, packs.Transform, "Close", "CLOSE", new Vector2(0f, -140f), MenuSize.CloseButton, store.CloseButtonUpHealthPacksDialog);
        keyboard?.AddScreen(packs, closePacks);

        var notEnough = Dialog(scene, root, "NotEnoughCoinsDialog", MenuSize.StoreNoticeDialog, "notEnoughCoins", "notEnoughCoinsGone");
        store.notEnoughCoinsDialog = notEnough;
        Label(scene, notEnough.Transform, "Notice", "Not enough coins.", new Vector2(0f, 50f), new Vector2(520f, 60f), MenuFont.Message, Ink);
        var ok = Button(scene, notEnough.Transform, "Ok", "OK", new Vector2(0f, -60f), MenuSize.DialogButton, store.OkButtonDownNoCoinsDialogUp);
        keyboard?.AddScreen(notEnough, ok);
        return store;
    }

    static RateUsHandler BuildRateUs(Scene scene, Transform root, soundManagerGamePlay sound, MenuKeyboard keyboard)
    {
        // The handler sits on its own holder and not on the dialog, so it stays active while the
        // dialog is hidden.
        var holder = scene.CreateObject("RateUs", root);
        var rate = holder.AddComponent<RateUsHandler>();
        rate.soundManager = sound;
        var dialog = Dialog(scene, root, "RateUsDialogue", MenuSize.RateUsDialog, null, "rateUsDownAnim");
        rate.RateUsDialogue = dialog;
        var t = dialog.Transform;
        Label(scene, t, "Question", "Enjoying the heist?\nRate Vaultbreak!", new Vector2(0f, 70f), new Vector2(600f, 100f), MenuFont.Message, Ink);
        rate.rateNowButton = Button(scene, t, "RateNow", "RATE NOW", new Vector2(-200f, -70f), MenuSize.DialogButton, rate.RateUsClicked, MenuFont.Label).Object;
        var later = Button(scene, t, "Later", "NOT NOW", new Vector2(0f, -70f), MenuSize.DialogButton, rate.NotNowClicked, MenuFont.Label);
        rate.laterButton = later.Object;
        rate.neverButton = Button(scene, t, "Never", "NEVER", new Vector2(200f, -70f), MenuSize.DialogButton, rate.NeverClicked, MenuFont.Label).Object;
        // Not Now is registered as the way back, so leaving with the keyboard counts as putting
        // the question off, not as Never.
        keyboard.AddScreen(dialog, later);
        return rate;
    }
}

using System.Numerics;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.services;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Notifications;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Desktop;

/// <summary>
/// Everything the host puts under the game: screen, interface, input, sound, the overlay list, the
/// advert network with its presenter and the native dialogs, reminders and links. A headless run
/// installs the same pieces with a silent output and a scripted input source.
/// </summary>
public sealed class RuntimeServices : IFrameHook
{
    private RuntimeServices(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public Display Display { get; private set; } = null!;
    public Screen Screen { get; private set; } = null!;
    public UiSystem Ui { get; private set; } = null!;
    public InputState Input { get; private set; } = null!;
    public InputGate Gate { get; private set; } = null!;
    public AudioSystem Audio { get; private set; } = null!;
    /// <summary>Where the interface pass's own drawing (kit overlays, faders) goes; drawn over the canvases.</summary>
    public DrawList2D Overlays { get; private set; } = null!;
    public HouseAdNetwork Network { get; private set; } = null!;
    public HouseAdPresenter Adverts { get; private set; } = null!;
    public NativeDialogs Dialogs { get; private set; } = null!;

    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <param name="devices">The window's input, or a script headless.</param>
    /// <param name="windowed">Windowed runs reach the desktop (links, reminders); headless ones record them.</param>
    public static RuntimeServices Install(Runtime runtime, Options options, DataPaths paths, IInputSource devices, IAudioOutput output, bool windowed)
    {
        var s = new RuntimeServices(runtime);
        var log = runtime.Log;
        s.Display = runtime.TryService<Display>() ?? new Display();
        runtime.SetService(s.Display);
        s.Screen = Screen.Of(runtime);
        s.Overlays = runtime.TryService<DrawList2D>() ?? new DrawList2D();
        runtime.SetService(s.Overlays);
        runtime.SetService(new OverlaySurface(s.Overlays));

        s.Network = new HouseAdNetwork();
        s.Adverts = new HouseAdPresenter(s.Network, () => s.Screen.Dpi);
        s.Dialogs = new NativeDialogs(runtime.RequestQuit);
        s.Gate = new InputGate(devices, () => s.ScreenSize, s.Dialogs, s.Adverts);
        s.Input = InputState.Install(runtime, s.Gate);
        if (devices is ScriptedInputSource script) runtime.SetService(script);
        s.Ui = UiSystem.Install(runtime);
        s.Audio = AudioSystem.Install(runtime, output);
        runtime.AddHook(s);

        ILinkOpener links = windowed ? new DesktopLinkOpener(log.Info) : new RecordingLinkOpener();
        AdsUtility.Reset(s.Network, s.Network, new NativeBridge(s.Dialogs), links);
        ApplyModifiers(options.Modifiers);
        AdsUtility.ScreenInfo = () => (s.Screen.Width, s.Screen.Height, s.Screen.Dpi);

        if (windowed)
        {
            var runner = new ProcessRunner();
            var reminders = new DesktopReminderScheduler(runner, paths.StateDir, log.Info);
            DailyNotification.Scheduler = reminders;
            try { reminders.ShowDueFallbacks(new DesktopNotifier(runner, log.Info)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Kept reminders could not be read: {e.Message}"); }
        }
        else DailyNotification.Scheduler = new RecordingReminderScheduler();
        // The notice is fetched only from a configured address and only by a window; otherwise the built-in text shows at once.
        Consent.Fetcher = windowed && !string.IsNullOrEmpty(Consent.ConfiguredTextAddress) ? new PlainTextFetcher() : new OfflineTextFetcher();
        return s;
    }

    /// <summary>
    /// Switches the four gameplay modifiers on or off for the run; each part reads its own when it
    /// starts. All four are set every run, so one run's choice never leaks into the next.
    /// </summary>
    public static void ApplyModifiers(GameModifiers modifiers)
    {
        AdsUtility.adsHidden = modifiers.HasFlag(GameModifiers.NoAds);
        bool noReload = modifiers.HasFlag(GameModifiers.NoReload);
        Vaultbreak.Game.ui.uiHandler.noReloadModifier = noReload;
        Vaultbreak.Game.weapons.WeaponBehavior.NoReloadModifier = noReload;
        Vaultbreak.Game.player.HealthModifiers.doubleHealth = modifiers.HasFlag(GameModifiers.DoubleHealth);
        Vaultbreak.Game.player.HealthModifiers.unlimitedHealth = modifiers.HasFlag(GameModifiers.UnlimitedHealth);
    }

    /// <summary>The window's drawable size and density, for the interface, the overlays and the adverts.</summary>
    public void SetScreen(int width, int height, float dpi, bool focused)
    {
        Screen.Width = Display.Width = Math.Max(1, width);
        Screen.Height = Display.Height = Math.Max(1, height);
        Screen.Dpi = Display.Dpi = SaneDpi(dpi);
        Display.Focused = focused;
    }

    public const float DesktopDpi = 96f;

    /// <summary>
    /// The density the interface and the adverts share. A monitor that reports no or a silly physical
    /// size (virtual displays say 0 mm, or a size that gives some 30 dpi) counts as a plain desktop one.
    /// </summary>
    public static float SaneDpi(float dpi) => float.IsFinite(dpi) && dpi >= 72f && dpi <= 640f ? dpi : DesktopDpi;

    void IFrameHook.FrameStarting(Runtime runtime)
    {
        float real = runtime.Clock.RealDeltaTime;
        Network.Update(real);
        Dialogs.Update(real);
    }

    /// <summary>
    /// The frame's 2-D list: the interface (canvases, then the interface pass), the overlays drawn
    /// during the pass, then the adverts and dialogs on top.
    /// </summary>
    public DrawList2D ComposeFrame(Scene scene)
    {
        Ui.BuildFrame(scene);
        var list = Ui.DrawList;
        for (int i = 0; i < Overlays.Count; i++)
        {
            ref var d = ref list.Add();
            d = Overlays[i];
        }
        Overlays.Clear();
        var size = ScreenSize;
        Adverts.Draw(list, size);
        Dialogs.Draw(list, size);
        return list;
    }
}

/// <summary>No drawing: builds the frame's 2-D list as a window would, so headless runs the same program.</summary>
public sealed class HeadlessRenderer : ISceneRenderer
{
    private readonly RuntimeServices _services;
    public HeadlessRenderer(RuntimeServices services) => _services = services;

    /// <summary>The last frame's 2-D list (tests read it).</summary>
    public DrawList2D? LastFrame { get; private set; }

    public void Render(Scene scene) => LastFrame = _services.ComposeFrame(scene);
}

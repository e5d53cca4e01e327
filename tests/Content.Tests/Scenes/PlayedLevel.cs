/*
 * Runs one level of the gameplay scene on a headless loop and hands tests its live parts. The
 * constructor sets the static state first (profile, adverts, current level, options), then
 * installs the scripted input, registers the scene and steps two frames, so the properties can be
 * used as soon as it returns. Dispose takes the runtime down and clears most of that state.
 * Because the state is shared by the process, only one instance may be alive at a time.
 */
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.player;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>
/// The real gameplay scene as the game builds it, on one level, with a fresh profile, scripted keys
/// and mouse, and adverts switched off.
/// </summary>
internal sealed class PlayedLevel : IDisposable
{
    /// <summary>
    /// Prepared on first use and kept for later instances, since it depends on neither the level
    /// nor the profile.
    /// </summary>
    static PreparedLevels? s_shipped;
    readonly string _profileDir;

    /// <param name="settings">The player's settings file (its bindings go on the input table); fresh ones in memory if null.</param>
    public PlayedLevel(int level, Action<ProfileStore>? profile = null, SettingsFile? settings = null)
    {
        s_shipped ??= PreparedLevels.Prepare();
        _profileDir = Directory.CreateTempSubdirectory("vb-played-").FullName;
        Profile.Current = ProfileStore.Open(_profileDir);
        // The caller's changes go in before the scene is built, so the level starts with them.
        profile?.Invoke(Profile.Current);
        AdsUtility.Reset(new HouseAdNetwork(), new HouseAdNetwork(), new NativeBridge(new NoNativeUi()), new RecordingLinkOpener());
        AdsUtility.adsHidden = true;
        MyGameConstants.currentLevel = level;
        Runtime = new Runtime(seed: 1, deterministic: true);
        Keys = new ScriptedInputSource();
        Keys.SetFocus(true);
        DesktopOptions.Use(settings ?? SettingsFile.InMemory());
        // The options file must be chosen before this line, or the table would take its bindings
        // from the file used previously.
        KeyBindings.Apply(InputState.Install(Runtime, Keys).Table, DesktopOptions.File);
        var prepared = s_shipped;
        Runtime.Scenes.Register(ContentScenes.GamePlay, "GamePlay", new DelegateSceneBuilder(s => new GamePlaySceneBuilder().Build(s, prepared)));
        Runtime.Scenes.StartWith(ContentScenes.GamePlay);
        Loop = new HeadlessLoop(Runtime);
        Loop.Step(2);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public ScriptedInputSource Keys { get; }
    public Scene Scene => Runtime.Scene!;
    public GameHandler Game => GameHandler.gsh!;
    public uiHandler Ui => Game.uiHandlerScript;
    public FPSPlayer Player => Scene.FindComponent<FPSPlayer>()!;
    public InputControl Input => Scene.FindComponent<InputControl>()!;
    public Clock Clock => Runtime.Clock;

    public void Step(int frames = 1) => Loop.Step(frames);
    public bool Until(Func<bool> condition, int maxFrames = 20_000) => Loop.StepUntil(condition, maxFrames);

    public void Tap(Key key)
    {
        Keys.TapKey(key);
        Step(2);
    }

    /// <summary>Waits for the objective to be typed and confirms it with its OK button.</summary>
    public void ConfirmObjective()
    {
        Assert.True(Until(() => Ui.okButton2.ActiveInHierarchy), "the objective's OK button never showed");
        Ui.okButtonClicked();
        Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameHandler.gsh = null;
        MyGameConstants.currentLevel = 0;
        // The static reference is dropped before the store closes, and the folder goes last, once
        // its store is closed. An IOException from the delete is swallowed so that leftover files
        // do not fail a test.
        var store = Profile.Current;
        Profile.Current = null!;
        store.Dispose();
        try { Directory.Delete(_profileDir, true); } catch (IOException) { }
    }

    sealed class NoNativeUi : INativeUi
    {
        public void ShowExitDialog() { }
        public void ShowToast(string text) { }
    }
}

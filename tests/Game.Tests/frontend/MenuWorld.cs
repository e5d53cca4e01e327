using Vaultbreak.Content.Menus;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Game.Tests.frontend;

/// <summary>
/// The built main menu (build index 1) beside an empty "GamePlay" (index 2), with a fresh profile in
/// memory, a recording advert network and scripted keys. Reloading the menu counts as a new visit.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public readonly HouseAdNetwork Ads = new();
    public readonly RecordingLinkOpener Links = new();
    public readonly List<string> Native = new();
    public readonly ScriptedInputSource Keys = new();
    public MainMenuParts Parts = null!;
    public soundManagerGamePlay Sound = null!;
    public SceneObject Loading = null!;

    sealed class NativeUi : INativeUi
    {
        readonly List<string> _into;
        public NativeUi(List<string> into) => _into = into;
        public void ShowExitDialog() => _into.Add("exit dialog");
        public void ShowToast(string text) => _into.Add("toast " + text);
    }

    /// <param name="settings">The settings file the run uses (its bindings go on the input table); a fresh one in memory if null.</param>
    public MenuWorld(Action<ProfileStore>? profile = null, bool start = true, SettingsFile? settings = null)
    {
        Profile.Current = ProfileStore.CreateInMemory();
        profile?.Invoke(Profile.Current);
        DesktopOptions.Use(settings ?? SettingsFile.InMemory());
        AdsUtility.Reset(Ads, Ads, new NativeBridge(new NativeUi(Native)), Links);
        MyGameConstants.sceneToLoad = 0;
        MyGameConstants.currentLevel = 0;
        MyGameConstants.takeToWeaponSelection = 0;
        MyGameConstants.isJoystick = false;
        Runtime = new Runtime(seed: 1);
        KeyBindings.Apply(InputState.Install(Runtime, Keys).Table, DesktopOptions.File);
        Runtime.Scenes.Register(1, "MainMenu", new DelegateSceneBuilder(Build));
        Runtime.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s => s.CreateObject("Level Root")));
        Loop = new HeadlessLoop(Runtime);
        if (start) Start();
    }

    public void Start()
    {
        Runtime.Scenes.StartWith(1);
        Step();
    }

    void Build(Scene scene)
    {
        var clip = new AudioClip("tick", new float[4410], 1, 44100);
        var soundObj = scene.CreateObject("SoundManager");
        Sound = soundObj.AddComponent<soundManagerGamePlay>();
        AudioSource Source(string name)
        {
            var s = scene.CreateObject(name, soundObj.Transform).AddComponent<AudioSource>();
            s.Clip = clip;
            return s;
        }
        Sound.MainMenuMusic = Source("MainMenuMusic");
        Sound.SelectionScreenMusic = Source("SelectionScreenMusic");
        Sound.buttonClicked = Source("buttonClicked");
        Sound.objDialogue = Source("objDialogue");
        Loading = scene.CreateObject("Loading");
        Loading.SetActive(false);
        Loading.AddComponent<LaunchScene>();
        Parts = MainMenuBuilder.Build(scene, Sound, Loading);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public Scene Scene => Runtime.Scene!;
    public void Step(int frames = 1) => Loop.Step(frames);
    public void Seconds(float s) => Loop.Step((int)MathF.Ceiling(s * 60f));

    /// <summary>Leaves the menu and comes back: the menu's start-up runs again.</summary>
    public void Revisit()
    {
        Runtime.Scenes.Load("MainMenu");
        Step(2);
    }

    /// <summary>Runs an action and tells whether it played the button click.</summary>
    public bool Clicks(Action press)
    {
        Sound.buttonClicked!.Stop();
        press();
        return Sound.buttonClicked.IsPlaying;
    }

    public List<string> Interstitials() => Ads.History.Where(h => h.StartsWith("interstitial ") && !h.EndsWith("closed")).ToList();

    public void Dispose()
    {
        Runtime.Dispose();
        Profile.Current = null!;
    }
}

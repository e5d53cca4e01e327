using System.Collections;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;
using Vaultbreak.Game.services;
using Vaultbreak.Game.ui;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.state;

/// <summary>Level controller of the gameplay scene: level set-up, kill totals, completion, cut scenes, failure, back key.</summary>
public class GameHandler : Component
{
    public static GameHandler? gsh;

    public bool playerDie;
    public int[] totalCriminals = Array.Empty<int>();
    public int killCount;
    public int currentLevel;
    public int totalLevels;
    public SceneObject levelObject = null!;
    public bool isLevelComplete;
    public SceneObject playerObject = null!;
    public SceneObject fpsCamera = null!;
    public WeaponSwitcher gunHandler = null!;
    public uiHandler uiHandlerScript = null!;
    public bool isLevelFailed;
    public InputControl inputControlsHandler = null!;
    public bool once;
    public SceneObject? level1;
    public SceneObject? levelLoadFadeObj;
    public SceneObject? weapons;
    public SceneObject? extraCam;
    /// <summary>The staged end-of-level scenes, in the order of the levels that end with one (8, 12, 14, 18).</summary>
    public StagedCutScene?[] endCutScenes = new StagedCutScene?[4];

    // A cut scene is on screen: Esc or a click skips to its end instead of pausing.
    bool cutScenePlaying;
    bool skipCutScene;

    protected override void OnCreated()
    {
        AdsUtility.hideBanner();
        gsh = this;
        currentLevel = MyGameConstants.currentLevel;
        setWeapon();
        if (currentLevel != 0)
            spawnAtStartPosition();
        else
        {
            extraCam?.SetActive(true);
            level1?.SetActive(true);
            StartRoutine(nameof(cutScenelevel1), cutScenelevel1());
        }
        setLevel();
    }

    protected override void BeforeFirstFrame()
    {
        if (currentLevel != 0)
            uiHandlerScript.showObjectiveDialogue();
    }

    protected override void EveryFrame()
    {
        var input = InputState.Of(Runtime);
        // Esc always; the pause action also on whatever the player bound it to.
        bool pausePressed = input.GetKeyDown(Key.Escape) || input.GetButtonDown(InputNames.Pause);
        if (cutScenePlaying)
        {
            if (pausePressed || input.GetMouseButtonDown(0)) skipCutScene = true;
            return;
        }
        if (!pausePressed) return;
        var ui = uiHandlerScript;
        // The results and the loading overlay are left with their own buttons.
        if (IsShown(ui.loading) || IsShown(ui.levelCompleteDialogue) || IsShown(ui.levelFailDialogue) || IsShown(ui.toBeContinuedDialogue))
            return;
        // An open dialog takes the key first: Esc in the pause resumes instead of pausing again.
        if (ui.BackPressed()) return;
        AdsUtility.WithoutInterstitial(ui.showPauseDialogue);
    }

    static bool IsShown(SceneObject? o) => o != null && o.ActiveSelf;

    protected override void OnDestroyed()
    {
        if (gsh == this) gsh = null;
    }

    public void setWeapon()
    {
        int gun = ProfileKeys.Gun.ReadInt();
        gunHandler.firstWeapon = gun;
        inputControlsHandler.weaponNo = gun;
    }

    public void setLevel()
    {
        for (int i = 0; i < totalLevels && i < levelObject.Transform.ChildCount; i++)
            levelObject.Transform.GetChild(i).Object.SetActive(i == currentLevel);
    }

    public void spawnAtStartPosition() => SpawnAt(0);

    public void spawnAtDoor() => SpawnAt(7);

    void SpawnAt(int child)
    {
        var point = levelObject.Transform.GetChild(currentLevel).GetChild(child);
        playerObject.Transform.LocalPosition = point.LocalPosition;
        fpsCamera.Transform.EulerAngles = point.EulerAngles;
        // The look turns the view from its own angles every frame (and takes them from the body before its
        // first), so the body and the look are told the new facing too.
        if (fpsCamera.GetComponent<LookController>() is { } look)
        {
            look.yaw = point.EulerAngles.Y;
            look.pitch = 0f;
            look.playerObj?.Transform.Rotation = MathX.Euler(0f, look.yaw, 0f);
        }
    }

    public void levelCompleteHandler()
    {
        if (isLevelFailed) return;
        // Every kill asks, so the call is made once and kept.
        CallLater(_levelComplete ??= levelComplete, 1f);
    }

    private Action? _levelComplete;

    public void levelFailHandler(bool check)
    {
        if (once) return;
        once = true;
        CallLater(levelFailed, 2f);
    }

    public void levelFailed() => uiHandlerScript.showLevelFailDialogue();

    public void levelComplete()
    {
        if (!ReachedTotal()) return;
        uiHandlerScript.hideControls();
        string? cutScene = currentLevel switch
        {
            7 => nameof(cutScenelevel8),
            11 => nameof(cutScenelevel12),
            13 => nameof(cutScenelevel14),
            17 => nameof(cutScenelevel18),
            _ => null,
        };
        if (cutScene == null)
        {
            uiHandlerScript.showLevelCompleteDialogue();
            return;
        }
        if (levelLoadFadeObj != null)
            Copy(levelLoadFadeObj).GetComponent<LevelLoadFader>()?.StartFade(Color.Black, 2f, true);
        StartRoutine(cutScene, cutScene switch
        {
            nameof(cutScenelevel8) => cutScenelevel8(),
            nameof(cutScenelevel12) => cutScenelevel12(),
            nameof(cutScenelevel14) => cutScenelevel14(),
            _ => cutScenelevel18(),
        });
        SetCrosshairOverlay(false);
        weapons?.SetActive(false);
    }

    // A second kill inside the one-second delay takes the count past the total; the level still completes,
    // and the completion runs once however many kills are pending.
    bool ReachedTotal()
    {
        if (completionRan) return false;
        int total = currentLevel < totalCriminals.Length ? totalCriminals[currentLevel] : int.MaxValue;
        if (killCount < total) return false;
        completionRan = true;
        return true;
    }

    bool completionRan;

    public IEnumerator cutScenelevel1()
    {
        if (levelLoadFadeObj != null) Copy(levelLoadFadeObj);
        Clock.TimeScale = 1f;
        spawnAtStartPosition();
        level1?.SetActive(false);
        yield return null;
        // The extra camera flies over the hall first; the objective follows the fly-over.
        var fly = extraCam?.GetComponent<ClipAnimation>();
        float flight = fly?.DefaultClip?.Length ?? 0f;
        if (flight > 0f)
        {
            BeginCutScene();
            yield return SkippableWait(flight);
            EndCutScene();
        }
        // The camera object stays on, drawing nothing, as the intro leaves it.
        if (extraCam?.GetComponent<Camera>() is { } extra) extra.Enabled = false;
        uiHandlerScript.showObjectiveDialogue();
        SetCrosshairOverlay(true);
    }

    public IEnumerator cutScenelevel8()
    {
        var stage = Stage(0);
        yield return SkippableWait(0.55f);
        EndCutScene(stage);
        uiHandlerScript.hideControls();
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }

    public IEnumerator cutScenelevel12()
    {
        var stage = Stage(1);
        uiHandlerScript.hideControls();
        yield return SkippableWait(0.5f);
        EndCutScene(stage);
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }

    public IEnumerator cutScenelevel14()
    {
        var stage = Stage(2);
        uiHandlerScript.hideControls();
        yield return SkippableWait(0.55f);
        EndCutScene(stage);
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }

    public IEnumerator cutScenelevel18()
    {
        var stage = Stage(3);
        uiHandlerScript.hideControls();
        Clock.TimeScale = 1f;
        yield return SkippableWait(1f);
        EndCutScene(stage);
        uiHandlerScript.showToBeContinuedDialogue();
    }

    /// <summary>Starts the staged scene of an end-of-level cut scene, if the scene has one.</summary>
    StagedCutScene? Stage(int index)
    {
        var stage = index < endCutScenes.Length ? endCutScenes[index] : null;
        stage?.Play();
        BeginCutScene();
        return stage;
    }

    void BeginCutScene()
    {
        cutScenePlaying = true;
        skipCutScene = false;
    }

    // A skipped scene shows its last picture behind the dialog; the dialog and its rewards are the same.
    void EndCutScene(StagedCutScene? stage = null)
    {
        if (skipCutScene) stage?.Finish();
        cutScenePlaying = false;
        skipCutScene = false;
    }

    /// <summary>True while a cut scene is on screen and can be skipped.</summary>
    public bool CutScenePlaying => cutScenePlaying;

    /// <summary>Skips the cut scene on screen, as Esc or a click does.</summary>
    public void SkipCutScene()
    {
        if (cutScenePlaying) skipCutScene = true;
    }

    object SkippableWait(float seconds)
    {
        float until = Clock.GameTime + seconds;
        return Wait.Until(() => skipCutScene || Clock.GameTime >= until);
    }

    void SetCrosshairOverlay(bool on)
    {
        var player = playerObject.GetComponent<FPSPlayer>();
        if (player?.CrosshairGuiObjInstance?.GetComponent<ScreenOverlay>() is { } overlay) overlay.Enabled = on;
    }

    public IEnumerator timeScaleHandler()
    {
        Clock.TimeScale = 0.5f;
        yield return Wait.Seconds(2f);
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }
}

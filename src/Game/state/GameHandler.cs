using System.Collections;
using Vaultbreak.Engine.Core;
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
        if (!InputState.Of(Runtime).GetKeyDown(Key.Escape)) return;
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
        CallLater(levelComplete, 1f);
    }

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
        uiHandlerScript.showObjectiveDialogue();
        SetCrosshairOverlay(true);
    }

    public IEnumerator cutScenelevel8()
    {
        yield return Wait.Seconds(0.55f);
        uiHandlerScript.hideControls();
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }

    public IEnumerator cutScenelevel12()
    {
        uiHandlerScript.hideControls();
        yield return Wait.Seconds(0.5f);
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }

    public IEnumerator cutScenelevel14()
    {
        uiHandlerScript.hideControls();
        yield return Wait.Seconds(0.55f);
        Clock.TimeScale = 1f;
        uiHandlerScript.showLevelCompleteDialogue();
    }

    public IEnumerator cutScenelevel18()
    {
        uiHandlerScript.hideControls();
        Clock.TimeScale = 1f;
        yield return Wait.Seconds(1f);
        uiHandlerScript.showToBeContinuedDialogue();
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

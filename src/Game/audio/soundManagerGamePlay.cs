/*
 * Holds the scene's audio sources and starts, pauses or stops them on request, setting the music
 * or effects volume just before playback. Both volumes are read from the profile on creation and
 * written back when changed. In the gameplay scene, three voice lines run as separate timer
 * chains, each call scheduling its own successor. CombatMusic follows gp's playing and paused
 * state and reads musicValue each frame, so changes to either also affect the fight layer.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.audio;

/// <summary>
/// Plays the music and interface sounds at the two stored volumes, and in the gameplay scene the three
/// recurring voice lines while no dialog is open and the level is still running.
/// </summary>
public class soundManagerGamePlay : Component
{
    public AudioSource? MainMenuMusic;
    public AudioSource? SelectionScreenMusic;
    public float musicValue;
    public float soundValue;
    public AudioSource? letterTyping;
    public AudioSource? buttonClicked;
    public AudioSource? levelComplete;
    public AudioSource? levelFail;
    public AudioSource? coinSound;
    public AudioSource? gp;
    public AudioSource? ouchDontShootMe;
    public AudioSource? SoMuchFun;
    public AudioSource? LetsGoPudding;
    public AudioSource? whatrudoing;
    public AudioSource? ySoSerious;
    public AudioSource? Youwantmetodie;
    public AudioSource? objDialogue;
    public AudioSource? alarmSound;
    public AudioSource? noSound;
    public AudioSource? fireSound;
    /// <summary>
    /// A handler left null blocks nothing: its part of the VoiceLinesAllowed test passes.
    /// </summary>
    public GameHandler? gameHandlerScript;
    public uiHandler? uiHandlerScript;

    public const string GamePlaySceneName = "GamePlay";

    /// <summary>
    /// First is the delay before the opening attempt and Every the delay between later ones, so
    /// this line comes due at 10, 28, 46 and so on.
    /// </summary>
    public const float LetsGoPuddingFirst = 10f, LetsGoPuddingEvery = 18f;
    public const float ySoSeriousFirst = 17f, ySoSeriousEvery = 32f;
    public const float SoMuchFunFirst = 25f, SoMuchFunEvery = 30f;

    private bool InGamePlay => Scene.Name == GamePlaySceneName;

    protected override void OnCreated()
    {
        musicValue = ProfileKeys.MusicValue.ReadFloat();
        soundValue = ProfileKeys.FXValue.ReadFloat();
    }

    // The voice lines re-arm themselves for as long as the level runs; made once, not per line.
    private Action? _letsGoPudding, _ySoSerious, _soMuchFun;

    protected override void BeforeFirstFrame()
    {
        // Outside the gameplay scene no chain is started, so the voice lines stay off there.
        if (!InGamePlay) return;
        CallLater(_letsGoPudding ??= playLetsGoPudding, LetsGoPuddingFirst);
        CallLater(_ySoSerious ??= playySoSerious, ySoSeriousFirst);
        CallLater(_soMuchFun ??= playSoMuchFun, SoMuchFunFirst);
    }

    public void PlayMainMenuMusic() => PlayAt(MainMenuMusic, musicValue);
    public void StopMainMenuMusic() => MainMenuMusic?.Stop();
    public void PlaySelectionScreenMusic() => PlayAt(SelectionScreenMusic, musicValue);
    public void StopSelectionScreenMusic() => SelectionScreenMusic?.Stop();

    /// <summary>
    /// False pauses rather than stops, which keeps the place in the music and lets CombatMusic
    /// pause its layer instead of stopping it. True resumes a paused source and otherwise calls
    /// Play.
    /// </summary>
    public void playGp(bool check)
    {
        if (gp == null) return;
        if (!check) { gp.Pause(); return; }
        // Set on both paths, so resumed music also takes the current volume.
        gp.Volume = musicValue;
        // Resuming after a pause carries the music on rather than starting it over.
        if (gp.IsPaused) gp.UnPause();
        else gp.Play();
    }

    public void playButtonClickedSound() => PlayAt(buttonClicked, soundValue);
    public void dialogueBoxSound() => PlayAt(objDialogue, soundValue);
    public void playLetterTypingSound() => PlayAt(letterTyping, soundValue);
    public void playLevelComplete() => PlayAt(levelComplete, soundValue);
    public void playLevelFail() => PlayAt(levelFail, soundValue);
    public void playCoinsIncrementSoundLevelComplete(bool check) => PlayOrStop(coinSound, check);
    public void playAlarmSound(bool check) => PlayOrStop(alarmSound, check);
    public void playfireSound(bool check) => PlayOrStop(fireSound, check);
    public void playNoSound(bool check) => PlayOrStop(noSound, check);
    public void playwhatrudoing() => PlayAt(whatrudoing, soundValue);
    public void playouchDontShootMe() => PlayAt(ouchDontShootMe, soundValue);
    public void playYouwantmetodie() => PlayAt(Youwantmetodie, soundValue);

    /// <summary>
    /// Scheduling sits outside the check, so a blocked line is skipped, not postponed, and the
    /// chain goes on. If a dialog is open at 28, the next attempt comes at 46.
    /// </summary>
    public void playLetsGoPudding()
    {
        if (VoiceLinesAllowed) PlayAt(LetsGoPudding, soundValue);
        CallLater(_letsGoPudding ??= playLetsGoPudding, LetsGoPuddingEvery);
    }

    public void playySoSerious()
    {
        if (VoiceLinesAllowed) PlayAt(ySoSerious, soundValue);
        CallLater(_ySoSerious ??= playySoSerious, ySoSeriousEvery);
    }

    public void playSoMuchFun()
    {
        if (VoiceLinesAllowed) PlayAt(SoMuchFun, soundValue);
        CallLater(_soMuchFun ??= playSoMuchFun, SoMuchFunEvery);
    }

    // The lines keep quiet over dialogs and once the level is decided.
    private bool VoiceLinesAllowed =>
        gameHandlerScript is not ({ isLevelFailed: true } or { isLevelComplete: true })
        && uiHandlerScript is not { PauseDialogue.ActiveSelf: true } && uiHandlerScript is not { ObjectiveDialogue.ActiveSelf: true };

    /// <summary>
    /// Music already playing must follow the settings at once, so the source's volume is written
    /// here too. Only the sources belonging to the current kind of scene are touched: gp in
    /// gameplay, the two menu tracks elsewhere.
    /// </summary>
    public void musicValueChanged(float val)
    {
        musicValue = val;
        Profile.SetFloat(MyPlayerPrefs.musicValue, val);
        if (InGamePlay)
        {
            if (gp != null) gp.Volume = val;
        }
        else
        {
            if (MainMenuMusic != null) MainMenuMusic.Volume = val;
            if (SelectionScreenMusic != null) SelectionScreenMusic.Volume = val;
        }
    }

    /// <summary>
    /// Only the number is stored and saved. Effects take it at their next PlayAt, so one already
    /// sounding keeps its old volume.
    /// </summary>
    public void soundValueChanged(float val)
    {
        soundValue = val;
        Profile.SetFloat(MyPlayerPrefs.fxValue, val);
    }

    /// <summary>
    /// Volume is set on each play because sources do not track the stored values themselves. An
    /// unassigned source is skipped, so a scene may leave out sounds it does not use.
    /// </summary>
    private static void PlayAt(AudioSource? source, float volume)
    {
        if (source == null) return;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>
    /// Stopping leaves the volume alone; the next start sets it again.
    /// </summary>
    private void PlayOrStop(AudioSource? source, bool play)
    {
        if (play) PlayAt(source, soundValue);
        else source?.Stop();
    }
}

using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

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
    // needs GameHandler: public GameHandler? gameHandlerScript;
    // needs uiHandler: public uiHandler? uiHandlerScript;

    public void PlayMainMenuMusic() { }
    public void StopMainMenuMusic() { }
    public void PlaySelectionScreenMusic() { }
    public void StopSelectionScreenMusic() { }
    public void playGp(bool check) { }

    public void playButtonClickedSound() { }
    public void dialogueBoxSound() { }
    public void playLetterTypingSound() { }
    public void playLevelComplete() { }
    public void playLevelFail() { }
    public void playCoinsIncrementSoundLevelComplete(bool check) { }
    public void playAlarmSound(bool check) { }
    public void playfireSound(bool check) { }
    public void playNoSound(bool check) { }
    public void playwhatrudoing() { }
    public void playouchDontShootMe() { }
    public void playYouwantmetodie() { }
    public void playLetsGoPudding() { }
    public void playySoSerious() { }
    public void playSoMuchFun() { }

    public void musicValueChanged(float val) { }
    public void soundValueChanged(float val) { }
}

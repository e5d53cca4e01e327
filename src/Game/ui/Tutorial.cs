/*
 * Walks the player through the steps with one routine, StartTextAnimation, which takes each text
 * from GetNextText, types it out, calls TaskCompleted to reveal the control and then moves index
 * on. Both of those methods choose their case by index, so it must change only after both have
 * run. The routine's end and the skip button both lead to FinishTutorial, which shows the controls
 * again. PlayWalkButtonAnim runs beside the main routine and outlives a skip.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.ui;

/// <summary>
/// First-level tutorial: five timed steps that each type an instruction and reveal the control it teaches.
/// With keyboard and mouse there is no control to reveal: the steps name the keys the input table binds.
/// </summary>
public class Tutorial : Component
{
    public const int StepCount = 5;
    public const float StepLead = 1f;
    public const float LetterDelay = 0.08f;
    /// <summary>
    /// With the 20 characters of joystickText, a step lasts about 1 + 20 * 0.08 + 5 = 7.6 seconds.
    /// </summary>
    public const float StepHold = 5f;

    public SceneObject walkButton = null!, runButton = null!;
    public SceneObject joyStick = null!;
    public SceneObject swipeScreen = null!;
    public SceneObject fireButton = null!, reloadButton = null!, zoomButton = null!;
    public SceneObject tutorialSkipButton = null!;
    public SceneObject tutorialBar = null!;
    public SceneObject hand = null!;
    public UiText tutorialText = null!;
    public soundManagerGamePlay soundManager = null!;
    public uiHandler uiHandlerScript = null!;
    public InputControl inputControl = null!;
    public string joystickText = "Use Joystick to Move";
    public string walkRunText = "Press to Move Around";
    public string swipeText = "Swipe for Rotation";
    public string fireText = "Tap to Shoot";
    public string reloadText = "Press to Reload Bullets";
    public string zoomText = "Tap to Zoom ";
    public int index;
    public string str = "";
    public string mouseLookText = "Move the mouse to look";
    /// <summary>
    /// Kept so that SkipButtonTutorialClicked can stop the typing.
    /// </summary>
    public Routine? tutorialCo;

    protected override void BeforeFirstFrame()
    {
        index = 0;
        // Stays off until the swipe step is typed out; with keyboard and mouse TaskCompleted
        // returns early, so only FinishTutorial turns it on.
        swipeScreen.SetActive(false);
        tutorialSkipButton.SetActive(true);
        tutorialBar.SetActive(true);
        tutorialCo = StartRoutine(nameof(StartTextAnimation), StartTextAnimation());
    }

    public IEnumerator StartTextAnimation()
    {
        for (int step = 0; step < StepCount; step++)
        {
            // Touch controls are hidden to be revealed one by one; the keyboard's read-outs (H, Esc) stay up throughout.
            if (Keyboard) uiHandlerScript.showControls();
            else uiHandlerScript.hideControls();
            tutorialText.Text = "";
            // Fetched once per step, ahead of the letter loop, since the call can also hide
            // objects.
            str = GetNextText();
            yield return Wait.Seconds(StepLead);
            foreach (char c in str)
            {
                tutorialText.Text += c;
                soundManager?.playLetterTypingSound();
                yield return Wait.Seconds(LetterDelay);
            }
            TaskCompleted();
            index++;
            yield return Wait.Seconds(StepHold);
        }
        FinishTutorial();
    }

    static bool Keyboard => !MyGameConstants.touchControls;

    public string GetNextText()
    {
        if (Keyboard) return KeyboardText();
        switch (index)
        {
            case 0: return MyGameConstants.isJoystick ? joystickText : walkRunText;
            case 1: return swipeText;
            case 2:
                // Ends the swipe step: what TaskCompleted showed at index 1 goes away before the
                // fire text is typed, and the swipe screen then stays off until FinishTutorial.
                swipeScreen.SetActive(false);
                hand.SetActive(false);
                return fireText;
            case 3: return reloadText;
            case 4: return zoomText;
            default: return "";
        }
    }

    // The desktop wording, with the names of the keys the player really has.
    string KeyboardText()
    {
        var table = InputState.Of(Runtime).Table;
        return index switch
        {
            0 => $"{KeyNames.Of(table, InputNames.Forward)} {KeyNames.Of(table, InputNames.Left)} {KeyNames.Of(table, InputNames.Back)} {KeyNames.Of(table, InputNames.Right)} to move",
            1 => mouseLookText,
            2 => KeyNames.Action(table, InputNames.Fire, "shoot"),
            3 => KeyNames.Action(table, InputNames.Reload, "reload"),
            4 => KeyNames.Action(table, InputNames.Zoom, "aim"),
            _ => "",
        };
    }

    /// <summary>
    /// Runs once the text is fully typed, so a control appears after its instruction and the player
    /// has StepHold seconds with it before the next step.
    /// </summary>
    public void TaskCompleted()
    {
        if (Keyboard) return;
        switch (index)
        {
            case 0:
                if (MyGameConstants.isJoystick)
                    joyStick.SetActive(true);
                else
                {
                    walkButton.SetActive(true);
                    runButton.SetActive(true);
                    PlayAttention(runButton);
                    // Not stopped by a skip: the holds it clears must still be let go.
                    StartRoutine(nameof(PlayWalkButtonAnim), PlayWalkButtonAnim());
                }
                break;
            case 1:
                hand.SetActive(true);
                swipeScreen.SetActive(true);
                break;
            case 2: Reveal(fireButton); break;
            case 3: Reveal(reloadButton); break;
            case 4: Reveal(zoomButton); break;
        }
    }

    static void Reveal(SceneObject button)
    {
        button.SetActive(true);
        PlayAttention(button);
    }

    /// <summary>
    /// A button without a ClipAnimation is passed over, so the clip is optional.
    /// </summary>
    static void PlayAttention(SceneObject button) => button.GetComponent<ClipAnimation>()?.Play();

    static void StopAttention(SceneObject button) => button.GetComponent<ClipAnimation>()?.Stop();

    /// <summary>
    /// Starts the walk button's clip half a second after the run button's, and clears the holds at
    /// 0.5 + 4.5 = 5 seconds, about when the first step's StepHold ends.
    /// </summary>
    public IEnumerator PlayWalkButtonAnim()
    {
        yield return Wait.Seconds(0.5f);
        PlayAttention(walkButton);
        yield return Wait.Seconds(4.5f);
        if (inputControl != null)
        {
            inputControl.forwardHold = false;
            inputControl.sprintHold = false;
        }
    }

    /// <summary>
    /// Also runs on a skip at any step, so it sets every piece itself and doesn't rely on which
    /// controls were revealed. The clips stop before ArrangeScales, so that one still playing can't
    /// write over the scales set there.
    /// </summary>
    public void FinishTutorial()
    {
        StopAttention(walkButton);
        StopAttention(runButton);
        StopAttention(fireButton);
        StopAttention(reloadButton);
        StopAttention(zoomButton);
        uiHandlerScript.hideControls();
        tutorialSkipButton.SetActive(false);
        tutorialBar.SetActive(false);
        hand.SetActive(false);
        swipeScreen.SetActive(true);
        ArrangeScales();
        uiHandlerScript.showControls();
    }

    public void ArrangeScales()
    {
        fireButton.Transform.LocalScale = Vector3.One;
        reloadButton.Transform.LocalScale = Vector3.One;
        zoomButton.Transform.LocalScale = Vector3.One;
        // isJoystick is also false with keyboard and mouse, so the walk and run buttons are reset
        // in that scheme too.
        if (!MyGameConstants.isJoystick)
        {
            walkButton.Transform.LocalScale = Vector3.One;
            runButton.Transform.LocalScale = Vector3.One;
        }
    }

    public void SkipButtonTutorialClicked()
    {
        soundManager?.playButtonClickedSound();
        // Stopped first, so the routine can't type more or reveal a control after FinishTutorial
        // has tidied up.
        StopRoutine(tutorialCo);
        FinishTutorial();
    }
}

/*
 * Runs as one routine that types letters and then ends in the pause. startPrinting starts it, and
 * skipIt only raises a flag that the routine reads before its next letter. Its waits use game
 * time, so the time scale is changed last.
 */
using System.Collections;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;

namespace Vaultbreak.Game.ui;

/// <summary>Types the level objective into the objective dialog, then shows its OK button and holds the game still.</summary>
public class LetterTyping : Component
{
    public const float StartDelay = 1f;
    public const float LetterDelay = 0.08f;

    public UiText MyText = null!;
    public uiHandler uihandlerScript = null!;
    public soundManagerGamePlay soundHandler = null!;
    public bool skip;

    public void startPrinting(string str) => StartRoutine(nameof(StartTextAnimation), StartTextAnimation(str));

    public void skipIt() => skip = true;

    public IEnumerator StartTextAnimation(string str)
    {
        yield return Wait.Seconds(StartDelay);
        foreach (char c in str)
        {
            // A skip raised during the lead is acted on here, at the first letter.
            if (skip)
            {
                skip = false;
                MyText.Text = str;
                break;
            }
            MyText.Text += c;
            soundHandler?.playLetterTypingSound();
            yield return Wait.Seconds(LetterDelay);
        }
        uihandlerScript.showokButton();
        Clock.TimeScale = uiHandler.PausedTimeScale;
    }
}

using System.Collections;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.state;

/// <summary>Loading overlay: loads build index <see cref="MyGameConstants.sceneToLoad"/> in the background behind a hint.</summary>
public class LaunchScene : Component
{
    public SceneLoad? async;
    public int hintNumber;
    public UiText hintText = null!;
    public string[] hintTexts = Array.Empty<string>();

    /// <summary>Releases the loaded scene once the hints have run; false leaves the release to <see cref="LoadScene"/>.</summary>
    public bool releaseAfterHints = true;

    protected override void OnCreated()
    {
        hintTexts = new[]
        {
            "HINT: USE HEALTH PACKS TO POWER UP.",
            "HINT: RELOAD YOUR GUN BEFORE ENTERING IN A ROOM.",
            "HINT: DON'T SHOOT YOUR CRIME PARTNER. SHE IS HERE TO HELP YOU.",
            "HINT: HIDE BEHIND THE WALLS AND PILLARS TO AVOID BULLETS.",
            "HINT: SHIELD YOURSELF WHILE RELOADING.",
            "HINT: USE SHOTGUN FOR A RAPID KILL.",
            "HINT: GIVE COVER TO YOUR CRIME PARTNER.",
            "HINT: USE AK47 FOR FUN KILLING.",
        };
    }

    protected override void BeforeFirstFrame() => StartRoutine(nameof(LoadSceneRequest), LoadSceneRequest());

    public IEnumerator LoadSceneRequest()
    {
        async = Runtime.Scenes.LoadInBackground(MyGameConstants.sceneToLoad);
        async.AllowActivation = false;
        ShowHint(Random.Range(0, hintTexts.Length));
        // Real time: the next-level button leaves the frozen result time scale in place, and game-time
        // waits at that scale would hold the old scene for hours.
        yield return Wait.RealSeconds(3f);
        ShowHint(Random.Range(0, hintTexts.Length));
        yield return Wait.RealSeconds(4f);
        if (releaseAfterHints) LoadScene();
    }

    void ShowHint(int index)
    {
        hintNumber = index;
        if (hintText != null) hintText.Text = hintTexts[index];
    }

    public void LoadScene()
    {
        if (async != null) async.AllowActivation = true;
    }
}

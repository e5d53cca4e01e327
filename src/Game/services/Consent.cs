using System.Collections;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Game.services;

/// <summary>Asks for advert consent before the advert service starts; the answer is kept in the profile.</summary>
public class Consent : Component
{
    public const string BuiltInText =
        "To make this game more fun to you we track how to play it. For example we track when you complete or Fail a specific level /tWe also want to show you some personalized Advertisements but we need yout consent for it. Please make a choice.";

    public string privacyLink = "https://vaultbreak.example/privacy";
    public string privacyTextLink = "";
    /// <summary>Fetch the notice as soon as the panel opens (set by the scene when an address is configured).</summary>
    public bool fetchTextOnOpen;
    public static bool firstRunOnly = true;
    public SceneObject? AcceptButton;
    public SceneObject? DeclineButton;
    public SceneObject? PrivacyPolicyButton;
    public string PolicyText = BuiltInText;
    public UiText? mText;
    public UiText? Heading;

    /// <summary>Where the notice text comes from; offline unless the host installs a real fetcher.</summary>
    public static ITextFetcher Fetcher = new OfflineTextFetcher();

    /// <summary>The configured address of the plain-text notice; none by default, and then the built-in text shows.</summary>
    public static string? ConfiguredTextAddress;

    private static readonly string[] PageMarkers = { "head", "div", "element", "script" };

    protected override void OnCreated() => Runtime.Quitting += OnQuit;
    protected override void OnDestroyed() => Runtime.Quitting -= OnQuit;

    private void OnQuit()
    {
        firstRunOnly = true;
        AdsUtility.log("Consent Destroyed.");
    }

    protected override void BeforeFirstFrame()
    {
        if (Heading != null) Heading.Text = "Consent Required!";
        int stored = getConsentValue();
        if (firstRunOnly || stored == 1)
        {
            firstRunOnly = false;
            if (!Fetcher.HasNetwork && mText != null) mText.Text = Shown(PolicyText);
            enableAllButtons();
        }
        if (stored == 2)
        {
            Object.SetActive(false);
            InitEveryThingAfterConsent(2);
            return;
        }
        if (fetchTextOnOpen && !string.IsNullOrEmpty(privacyTextLink)) getTextFromWeb();
    }

    public int getConsentValue()
    {
        int value = ProfileKeys.ConsentValue.ReadInt();
        AdsUtility.log("Consent Value is " + value);
        return value;
    }

    public void setContentValue(int status)
    {
        Profile.SetInt(ProfileKeys.ConsentValue.Name, status);
        AdsUtility.log("Consent Set to Status.");
    }

    public void enableAllButtons()
    {
        AcceptButton?.SetActive(true);
        DeclineButton?.SetActive(true);
        PrivacyPolicyButton?.SetActive(true);
    }

    public void ConsentAccepted()
    {
        setContentValue(2);
        Object.SetActive(false);
        InitEveryThingAfterConsent(2);
        AdsUtility.log("Consent Accepted.");
    }

    public void ConsentDeclined()
    {
        setContentValue(1);
        Object.SetActive(false);
        InitEveryThingAfterConsent(1);
        AdsUtility.log("Consent Declined.");
    }

    public void PrivacyPolicy() => AdsUtility.Links.Open(privacyLink);

    public void getTextFromWeb() => StartRoutine(nameof(GetTextFromWWW), GetTextFromWWW());

    private IEnumerator GetTextFromWWW()
    {
        var request = Fetcher.Fetch(privacyTextLink);
        yield return Wait.Until(() => request.IsCompleted);
        var result = request.Result;
        if (!result.Ok)
        {
            AdsUtility.log("There was");
            ShowPolicyText();
            yield break;
        }
        foreach (var marker in PageMarkers)
        {
            if (result.Text.Contains(marker, StringComparison.Ordinal))
            {
                ShowPolicyText();
                yield break;
            }
        }
        // Shown as plain text: the label interprets no markup.
        PolicyText = result.Text;
        ShowPolicyText();
    }

    /// <summary>
    /// The notice as the player reads it: its "/t" before a new sentence was meant as a paragraph
    /// break and is shown as one. Only there: a link's "/terms" in a fetched text stays as it is.
    /// </summary>
    public static string Shown(string text) => ParagraphMark.Replace(text, "\n\n");

    private static readonly System.Text.RegularExpressions.Regex ParagraphMark = new(@" ?/t(?=[A-Z])", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private void ShowPolicyText()
    {
        if (mText != null) mText.Text = Shown(PolicyText);
        enableAllButtons();
    }

    public void InitEveryThingAfterConsent(int ConsentValue)
    {
        AdsUtility.log("InitEveryThingAfterConsent");
        if (ConsentValue == 2)
        {
            AdsUtility.Mediation.Initialize(true);
            AdsUtility.log("Status is True");
        }
        else if (ConsentValue == 1)
        {
            AdsUtility.Mediation.Initialize(false);
            AdsUtility.log("Status is False");
        }
        initializeThirdParties();
        AdsUtility.log("Init with Value: " + ConsentValue);
    }

    public void initializeThirdParties() => AdsUtility.Mediation.Initialized += onMediarInitialized;

    public static void onMediarInitialized() => AdsUtility.Mediation.LoadRewardedVideo(4);
}

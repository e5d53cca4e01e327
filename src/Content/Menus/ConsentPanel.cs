using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using static Vaultbreak.Content.Menus.MenuWidgets;
using Vaultbreak.Game.services;

namespace Vaultbreak.Content.Menus;

/// <summary>Builds the advert consent panel: heading, notice, and accept, decline and privacy buttons wired to a <see cref="Consent"/>.</summary>
public static class ConsentPanel
{
    /// <summary>The panel under <paramref name="parent"/> (a canvas), active; it hides itself once answered or when consent is on file.</summary>
    public static Consent Build(Scene scene, Transform parent)
    {
        var root = Panel(scene, parent, "Consent", Backdrop);
        // The dimmed screen's image takes the clicks, so the menu underneath cannot be used while it asks.
        var consent = root.AddComponent<Consent>();
        var face = Panel(scene, root.Transform, "Panel", DialogFace, fullScreen: false);
        Place(face, Vector2.Zero, MenuSize.ConsentDialog);
        Edge(scene, face.Transform);
        consent.Heading = Label(scene, face.Transform, "Heading", "", new Vector2(0f, 180f), new Vector2(760f, 60f), MenuFont.Big, Brass);
        var text = Label(scene, face.Transform, "Notice", "", new Vector2(0f, 30f), new Vector2(740f, 220f), MenuFont.Label, Ink);
        consent.mText = text;
        consent.AcceptButton = Button(scene, face.Transform, "Accept", "ACCEPT", new Vector2(-250f, -170f), MenuSize.MenuButton, consent.ConsentAccepted).Object;
        consent.DeclineButton = Button(scene, face.Transform, "Decline", "DECLINE", new Vector2(0f, -170f), MenuSize.MenuButton, consent.ConsentDeclined).Object;
        consent.PrivacyPolicyButton = Button(scene, face.Transform, "Privacy", "PRIVACY POLICY", new Vector2(250f, -170f), MenuSize.MenuButton, consent.PrivacyPolicy, MenuFont.Caption).Object;
        // Shown once the notice is in (Consent switches them on).
        // With an address configured the notice is fetched as the panel opens; a failure shows the built-in text.
        if (!string.IsNullOrEmpty(Consent.ConfiguredTextAddress))
        {
            consent.privacyTextLink = Consent.ConfiguredTextAddress;
            consent.fetchTextOnOpen = true;
        }
        consent.AcceptButton.SetActive(false);
        consent.DeclineButton.SetActive(false);
        consent.PrivacyPolicyButton.SetActive(false);
        return consent;
    }
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>
/// Zorelle of the layout that is playing. Every layout of the gameplay scene brings its own partner, so a
/// link set while the scene is built cannot name hers; components whose partner link is empty ask here.
/// </summary>
public static class PartnerLinks
{
    /// <summary>The object name that tells her apart from friends the spawner makes.</summary>
    public const string PartnerName = "zorell";

    private sealed class Present
    {
        public friendsAI? Partner;
    }

    /// <summary>The partner switched on in <paramref name="scene"/>, if any.</summary>
    public static friendsAI? Active(Scene? scene)
    {
        var p = scene?.TryService<Present>()?.Partner;
        return p is { IsAlive: true } ? p : null;
    }

    /// <summary>The scene's own link when it has one, else the partner switched on in the scene.</summary>
    public static friendsAI? Resolve(friendsAI? linked, Scene? scene) => linked ?? Active(scene);

    internal static void Arrived(friendsAI partner)
    {
        // Friends from the spawner are not her.
        if (partner.Object.Name == PartnerName) partner.Scene.Service<Present>().Partner = partner;
    }

    internal static void Left(friendsAI partner)
    {
        var p = partner.Scene.TryService<Present>();
        if (p != null && p.Partner == partner) p.Partner = null;
    }
}

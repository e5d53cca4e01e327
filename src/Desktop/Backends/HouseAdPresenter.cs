/*
 * Draws adverts over the game and decides which presses they swallow, taking all advert state from
 * the HouseAdNetwork. The rectangles come from CloseButton, BannerStrip and BigBanner, which both
 * Draw and Press use, so what is seen and what can be pressed stay in step. Draw paints big
 * banners, then the strip, then the full-window advert, and Press tests them in the reverse order
 * of those layers. Creatives are static, and each builds its gradient texture when first drawn and
 * keeps it.
 */
using System.Globalization;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Platform.Ads;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Draws the house advert network: full-window adverts for the crew's guns and the heists (a close
/// button once the network allows it; rewarded videos count down and can be skipped without the
/// reward), the banner strip along the bottom and the big banners where the game placed them.
/// Presses on any of them never reach the game.
/// </summary>
public sealed class HouseAdPresenter : IScreenPopup
{
    private sealed record Creative(string Headline, string Title, string Tagline, Color Top, Color Bottom)
    {
        /// <summary>
        /// Filled by GradientOf on first use and shared by every place that shows this creative.
        /// </summary>
        public Texture2D? Gradient;
        /// <summary>
        /// Joined once at construction, so drawing the strip builds no new string each frame.
        /// </summary>
        public string StripLine { get; } = Title + "  -  " + Tagline;
    }

    private static readonly Creative[] Creatives =
    {
        new("NEW IN THE ARMOURY", "M1911", "Eight rounds of old-school stopping power.", new Color(0.55f, 0.33f, 0.12f), new Color(0.12f, 0.06f, 0.02f)),
        new("CLEAR THE HALLWAY", "SHOTGUN", "One pull. One empty corridor.", new Color(0.62f, 0.1f, 0.08f), new Color(0.1f, 0.02f, 0.02f)),
        new("QUIET AND QUICK", "MP5", "The vault crew's favourite, now with a faster reload.", new Color(0.1f, 0.32f, 0.55f), new Color(0.02f, 0.05f, 0.12f)),
        new("BRING THE HEAT", "AK47", "Full-auto firepower for the biggest jobs.", new Color(0.45f, 0.42f, 0.1f), new Color(0.08f, 0.08f, 0.02f)),
        new("18 HEISTS", "CRACK EVERY VAULT", "From the corner bank to the central reserve.", new Color(0.2f, 0.5f, 0.25f), new Color(0.02f, 0.1f, 0.04f)),
    };

    /// <summary>
    /// Holds "0" to "10". Longer countdowns are formatted when needed.
    /// </summary>
    private static readonly string[] Seconds = Enumerable.Range(0, 11).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private readonly HouseAdNetwork _network;
    private readonly Func<float> _dpi;
    private string _countdown = "";
    /// <summary>
    /// The second that _countdown was built for. It starts at -1 so that the first countdown drawn,
    /// even one at 0, builds its text.
    /// </summary>
    private int _countdownShown = -1;

    public HouseAdPresenter(HouseAdNetwork network, Func<float>? dpi = null)
    {
        _network = network;
        // Without a density source 96 is used, which makes BigBanner scale by 0.6.
        _dpi = dpi ?? (() => 96f);
    }

    public bool HoldsInput => _network.HoldsInput;

    /// <summary>
    /// In a 1280 x 720 window this is a 56-pixel square at (1204, 20); at 640 x 360 it is 28 pixels
    /// at (602, 10).
    /// </summary>
    public static (Vector2 pos, Vector2 size) CloseButton(Vector2 screen)
    {
        float s = PopupScale.Of(screen);
        var size = new Vector2(56f, 56f) * s;
        return (new Vector2(screen.X - size.X - 20f * s, 20f * s), size);
    }

    public static (Vector2 pos, Vector2 size) BannerStrip(Vector2 screen)
    {
        float s = PopupScale.Of(screen);
        // The width cap only matters once PopupScale has hit its floor of 0.25, in windows
        // narrower than 182 pixels. At 1280 x 720 the strip is 728 x 72 at (276, 648).
        var size = new Vector2(MathF.Min(screen.X, 728f * s), 72f * s);
        return (new Vector2((screen.X - size.X) * 0.5f, screen.Y - size.Y), size);
    }

    /// <summary>A big banner's place in window pixels (the game gives it in density-independent units).</summary>
    public (Vector2 pos, Vector2 size) BigBanner(IBannerView view)
    {
        // A density of 160 maps one unit to one pixel, so at 96 a banner 320 units wide takes 192
        // pixels. A density of zero or less falls back to one to one.
        float k = _dpi() > 0f ? _dpi() / 160f : 1f;
        return (new Vector2(view.X, view.Y) * k, new Vector2(view.Width, view.Height) * k);
    }

    /// <summary>Esc (or the gamepad's back button) closes the advert as its close button does, once it may be closed.</summary>
    public void KeyPressed(Key key)
    {
        if (key == Key.Escape && _network.Showing != HouseAdKind.None) _network.Close();
    }

    public bool Press(Vector2 point, Vector2 screen)
    {
        if (_network.Showing != HouseAdKind.None)
        {
            if (_network.CanClose && CloseButton(screen).Contains(point)) _network.Close();
            // A full-window advert takes presses anywhere, including the one that has just closed
            // it, so that press does not fall through to the game.
            return true;
        }
        if (_network.BannerVisible && BannerStrip(screen).Contains(point)) return true;
        // Skips the same banners as Draw does, so a hidden or destroyed one blocks nothing.
        foreach (var b in _network.BigBanners)
            if (b.Visible && !b.Destroyed && BigBanner(b).Contains(point)) return true;
        return false;
    }

    public void Draw(DrawList2D list, Vector2 screen)
    {
        float s = PopupScale.Of(screen);
        var banners = _network.BigBanners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.Visible || b.Destroyed) continue;
            var (pos, size) = BigBanner(b);
            // The creative follows the banner's position in the list, hidden ones counted, and
            // wraps round: with five creatives the sixth banner shows the first again.
            DrawCreative(list, Creatives[i % Creatives.Length], pos, size, PopupScale.Of(size));
        }
        if (_network.BannerVisible)
        {
            var (pos, size) = BannerStrip(screen);
            // The mask clears the sign bit so that a negative placement still gives a valid index:
            // -1 becomes 2147483647, which picks creative 2 of 5.
            var c = Creatives[(_network.BannerPlacement & int.MaxValue) % Creatives.Length];
            list.Image(GradientOf(c), pos, size, Color.White);
            list.Text(c.StripLine, pos + new Vector2(16f * s, 0f), size - new Vector2(32f * s, 0f), 24f * s, Color.White, TextAlign.MiddleCenter, wrap: false);
        }
        if (_network.Showing == HouseAdKind.None) return;

        var creative = Creatives[_network.ShowingCreative % Creatives.Length];
        DrawCreative(list, creative, Vector2.Zero, screen, s);
        if (_network.Showing == HouseAdKind.RewardedVideo)
        {
            // Rounded up, so 4.2 seconds left reads as 5 and 0 appears only when the time has run
            // out. The text is rebuilt only when this whole number changes.
            int left = (int)MathF.Ceiling(_network.RewardedRemaining);
            if (left != _countdownShown)
            {
                _countdownShown = left;
                _countdown = "Reward in " + (left < Seconds.Length ? Seconds[left] : left.ToString(CultureInfo.InvariantCulture)) + " s";
            }
            var box = new Vector2(260f, 52f) * s;
            list.Rect(new Vector2(20f * s, 20f * s), box, new Color(0f, 0f, 0f, 0.6f));
            list.Text(_countdown, new Vector2(20f * s, 20f * s), box, 26f * s, Color.White, TextAlign.MiddleCenter);
            // The share already watched: with a quarter of the time left it is 0.75, and the bar
            // fills 960 of 1280 pixels.
            float done = 1f - _network.RewardedRemaining / HouseAdNetwork.RewardedLength;
            list.Rect(new Vector2(0f, screen.Y - 8f * s), new Vector2(screen.X, 8f * s), new Color(0f, 0f, 0f, 0.5f));
            list.Rect(new Vector2(0f, screen.Y - 8f * s), new Vector2(screen.X * done, 8f * s), new Color(1f, 0.8f, 0.2f));
        }
        else list.Text("ADVERT", new Vector2(20f * s, 20f * s), new Vector2(200f, 40f) * s, 20f * s, new Color(1f, 1f, 1f, 0.6f));
        if (_network.CanClose)
        {
            var (pos, size) = CloseButton(screen);
            list.Rect(pos, size, new Color(0f, 0f, 0f, 0.7f));
            list.Text("X", pos, size, 34f * s, Color.White, TextAlign.MiddleCenter);
        }
    }

    /// <summary>
    /// Lays everything out as fractions of the given size, so one routine serves both full-window
    /// adverts and big banners. The caller passes s for the text: the window's scale for the
    /// former, the banner's own for the latter.
    /// </summary>
    private static void DrawCreative(DrawList2D list, Creative c, Vector2 pos, Vector2 size, float s)
    {
        // Small banners keep their small print readable.
        float small = MathF.Max(14f, 28f * s);
        list.Image(GradientOf(c), pos, size, Color.White);
        // A bright band across the middle, like light off a vault door.
        list.Rect(pos + new Vector2(0f, size.Y * 0.36f), new Vector2(size.X, size.Y * 0.28f), new Color(1f, 1f, 1f, 0.07f));
        list.Text(c.Headline, pos + new Vector2(0f, size.Y * 0.16f), new Vector2(size.X, size.Y * 0.12f), small, new Color(1f, 0.9f, 0.6f), TextAlign.MiddleCenter, wrap: false);
        list.Text(c.Title, pos + new Vector2(0f, size.Y * 0.3f), new Vector2(size.X, size.Y * 0.4f), 120f * s, Color.White, TextAlign.MiddleCenter);
        list.Text(c.Tagline, pos + new Vector2(size.X * 0.1f, size.Y * 0.7f), new Vector2(size.X * 0.8f, size.Y * 0.14f), small, new Color(0.9f, 0.9f, 0.9f), TextAlign.MiddleCenter);
        list.Text("VAULTBREAK", pos + new Vector2(0f, size.Y * 0.86f), new Vector2(size.X, size.Y * 0.1f), small, new Color(1f, 0.8f, 0.2f), TextAlign.MiddleCenter, wrap: false);
    }

    private static Texture2D GradientOf(Creative c)
    {
        if (c.Gradient != null) return c.Gradient;
        // Both columns get the same colour, so the image can be stretched to any width and only
        // shade downwards.
        var t = new Texture2D("ad-" + c.Title, 2, 64) { Repeat = false, Smooth = true };
        for (int y = 0; y < t.Height; y++)
        {
            // Dividing by 63 rather than 64 makes row 0 exactly Top and the last row exactly
            // Bottom.
            var col = Color.Lerp(c.Top, c.Bottom, y / (t.Height - 1f));
            t.SetPixel(0, y, col);
            t.SetPixel(1, y, col);
        }
        t.Apply();
        return c.Gradient = t;
    }
}

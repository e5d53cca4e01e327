using System.Numerics;

namespace Vaultbreak.Content.Menus;

/// <summary>The menus' type sizes, in pixels of the 1280 x 720 reference canvas.</summary>
public static class MenuFont
{
    public const float Title = 96f;
    public const float GunName = 52f;
    /// <summary>The level selection's heading and numbers, and the shop's arrows.</summary>
    public const float Large = 48f;
    public const float Heading = 44f;
    /// <summary>PLAY and the health packs' heading.</summary>
    public const float Big = 40f;
    /// <summary>The store's counts and the purchase notice.</summary>
    public const float Figure = 36f;
    public const float Question = 34f;
    /// <summary>Notices, questions and the shop's buy and select buttons.</summary>
    public const float Message = 32f;
    /// <summary>The shop's coins and price.</summary>
    public const float Amount = 30f;
    public const float Notice = 28f;
    /// <summary>Button labels, fact sheets and offers' pack counts.</summary>
    public const float Body = 26f;
    public const float Tagline = 24f;
    /// <summary>Captions, slider labels and the smaller buttons.</summary>
    public const float Label = 22f;
    public const float Caption = 20f;
    public const float Hint = 18f;
}

/// <summary>The menus' button and dialog sizes, in pixels of the reference canvas.</summary>
public static class MenuSize
{
    public static readonly Vector2 PlayButton = new(340f, 90f);
    /// <summary>The front panel's row under PLAY.</summary>
    public static readonly Vector2 MenuButton = new(220f, 64f);
    /// <summary>The settings dialog's buttons.</summary>
    public static readonly Vector2 SettingsButton = new(220f, 60f);
    /// <summary>Yes, no, OK and the rate-us choices.</summary>
    public static readonly Vector2 DialogButton = new(180f, 64f);
    public static readonly Vector2 CloseButton = new(200f, 60f);
    public static readonly Vector2 BackButton = new(180f, 60f);
    public static readonly Vector2 ShopBackButton = new(150f, 60f);
    /// <summary>The shop's buy and select buttons.</summary>
    public static readonly Vector2 ShopButton = new(240f, 70f);
    public static readonly Vector2 ArrowButton = new(80f, 120f);
    public static readonly Vector2 VideoButton = new(320f, 60f);
    public static readonly Vector2 StoreButton = new(360f, 70f);
    public static readonly Vector2 OfferButton = new(190f, 70f);
    public static readonly Vector2 LevelButton = new(150f, 110f);

    public static readonly Vector2 NoticeDialog = new(560f, 280f);
    public static readonly Vector2 StoreNoticeDialog = new(560f, 260f);
    public static readonly Vector2 RateUsDialog = new(640f, 320f);
    public static readonly Vector2 StoreDialog = new(760f, 460f);
    public static readonly Vector2 OffersDialog = new(900f, 420f);
    public static readonly Vector2 SettingsDialog = new(900f, 620f);
}

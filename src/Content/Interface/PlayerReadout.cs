using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Interface;

/// <summary>
/// The HUD's figures the player and the held gun do not write themselves: the hit points on the health
/// bar, the held gun's name and its reserve. Each text changes only when its figure does.
/// </summary>
public sealed class PlayerReadout : Component
{
    /// <summary>Under this share of full health the figure turns to the warning colour (the number itself says it too).</summary>
    public const float LowHealth = 0.3f;

    public FPSPlayer? player;
    public WeaponSwitcher? weapons;
    public UiText? health, gunName, reserve;
    public Color healthColor = Color.White, lowHealthColor = new(1f, 0.45f, 0.35f);

    private int _shownHealth = int.MinValue, _shownReserve = int.MinValue;
    private IHeldWeapon? _shownGun;
    private bool _gunShown;

    protected override void EveryFrame()
    {
        if (player != null && health != null)
        {
            int hp = (int)MathF.Ceiling(MathF.Max(0f, player.hitPoints));
            if (hp != _shownHealth)
            {
                _shownHealth = hp;
                health.Text = NumberText.Of(hp);
                float full = player.totalHitPoints > 0f ? player.totalHitPoints : 100f;
                health.Color = hp < full * LowHealth ? lowHealthColor : healthColor;
            }
        }
        var held = weapons?.CurrentWeaponBehaviorComponent;
        if (!_gunShown || !ReferenceEquals(held, _shownGun))
        {
            _gunShown = true;
            _shownGun = held;
            if (gunName != null) gunName.Text = NameOf(held as WeaponBehavior);
            _shownReserve = int.MinValue;
        }
        if (reserve != null && held is WeaponBehavior w && w.ammo != _shownReserve)
        {
            _shownReserve = w.ammo;
            reserve.Text = NumberText.Of(w.ammo);
        }
    }

    /// <summary>The name the shop gives the gun (the gun objects carry the table's own names).</summary>
    public static string NameOf(WeaponBehavior? w)
    {
        if (w == null) return "";
        foreach (var facts in GunTable.All)
            if (facts.Name == w.Object.Name) return facts.ShopName;
        return w.Object.Name.ToUpperInvariant();
    }
}

/// <summary>
/// Moves a HUD box between two places: the corner a keyboard player looks at, and a place clear of the
/// touch controls when those are shown.
/// </summary>
public sealed class SchemePlacement : Component
{
    /// <summary>A touch control: while it shows, the box stands in its touch place.</summary>
    public SceneObject? touchSign;
    public Vector2 keyboardAnchor, keyboardPosition, touchAnchor, touchPosition;

    private int _placed = -1;

    protected override void LateInFrame()
    {
        int keyboard = touchSign is { ActiveSelf: true } ? 0 : 1;
        if (keyboard == _placed || GetComponent<UiRect>() is not { } r) return;
        _placed = keyboard;
        var anchor = keyboard == 1 ? keyboardAnchor : touchAnchor;
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.AnchoredPosition = keyboard == 1 ? keyboardPosition : touchPosition;
    }
}

/// <summary>Keeps a figure's shadow copy saying what the figure says.</summary>
public sealed class TextShadow : Component
{
    public UiText? shadow;
    private UiText? _text;

    protected override void LateInFrame()
    {
        _text ??= GetComponent<UiText>();
        if (_text == null || shadow == null) return;
        // Texts are handed over whole, so a reference check sees every change without comparing characters.
        if (!ReferenceEquals(shadow.Text, _text.Text)) shadow.Text = _text.Text;
    }
}

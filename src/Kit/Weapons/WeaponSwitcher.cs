using System.Collections;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Kit.Weapons;

/// <summary>
/// Manages the weapon holder's weapons: only the selected one is active. A selection lowers the held
/// weapon, swaps it and raises the new one; <see cref="switching"/> is true for that whole window, and
/// the camera plays its "CameraSwitch" clip. Select flags act on the press (their rising edge).
/// </summary>
public sealed class WeaponSwitcher : Component
{
    public const string SwitchRoutine = "SelectWeapon";
    public const string CameraSwitchClip = "CameraSwitch";
    private const int SlotCount = 11;

    /// <summary>Weapons by number (index 0 is the empty-hands slot when there is one).</summary>
    public SceneObject?[] weaponOrder = Array.Empty<SceneObject?>();
    public int firstWeapon = 1;
    public int currentWeapon = -1;
    public IHeldWeapon? CurrentWeaponBehaviorComponent;
    public bool switching;
    public int totalWeapons;
    public int maxWeapons = 10;
    public SceneObject? ammoGuiObj;
    public SceneObject? ammoGuiObjInstance;
    public Color waterMuzzleFlashColor = new(0.2f, 0.45f, 0.5f, 1f);
    public float sprintSwitchTime;
    /// <summary>Seconds for the whole lower-and-raise.</summary>
    public float switchTime = 0.5f;
    /// <summary>0 in hand, 1 fully lowered; the aim controller turns it into the holder's drop.</summary>
    public float lowerAmt;
    public bool holstered;

    public SceneObject? playerObj;
    public IShooterPlayer? FPSPlayerComponent;
    public IWeaponSelectInput? InputComponent;
    public ClipAnimation? cameraAnimation;

    private readonly bool[] _selectWas = new bool[10];
    private bool _nextWas, _prevWas, _holsterWas, _chosenByPlayer;
    private int _drawnFirst = -1, _beforeHolster = -1, _pending = -1;

    public int WeaponCount => weaponOrder.Length;
    public IHeldWeapon? WeaponAt(int number) => number >= 0 && number < weaponOrder.Length ? weaponOrder[number]?.GetComponent<IHeldWeapon>() : null;

    protected override void BeforeFirstFrame()
    {
        if (weaponOrder.Length == 0) CollectChildren();
        if (playerObj != null)
        {
            FPSPlayerComponent ??= playerObj.GetComponent<IShooterPlayer>();
            InputComponent ??= playerObj.GetComponent<IWeaponSelectInput>();
        }
        if (ammoGuiObj != null && ammoGuiObjInstance == null) ammoGuiObjInstance = Copy(ammoGuiObj);
        CountWeapons();
        DrawAtOnce(Owned(firstWeapon) ? firstWeapon : NextOwned(-1, +1));
        _drawnFirst = firstWeapon;
        if (InputComponent != null) { for (int i = 0; i < 10; i++) _selectWas[i] = InputComponent.SelectPressed(i); _holsterWas = InputComponent.HolsterPressed; }
    }

    private void CollectChildren()
    {
        // Each weapon sits at its own number; numbers that clash or fall outside go after the rest.
        int size = 0;
        foreach (var child in Transform.Children)
            if (child.Object.GetComponent<IHeldWeapon>() is { } w && w.Slot >= 0) size = Math.Max(size, w.Slot + 1);
        var list = new List<SceneObject?>(new SceneObject?[size]);
        foreach (var child in Transform.Children)
        {
            if (child.Object.GetComponent<IHeldWeapon>() is not { } w) continue;
            int n = w.Slot;
            if (n >= 0 && n < size && list[n] == null) list[n] = child.Object;
            else list.Add(child.Object);
        }
        weaponOrder = list.ToArray();
    }

    public void CountWeapons()
    {
        int n = 0;
        for (int i = 0; i < weaponOrder.Length; i++)
            if (WeaponAt(i) is { Owned: true, CountsAsWeapon: true }) n++;
        totalWeapons = n;
    }

    public bool Owned(int number) => WeaponAt(number) is { Owned: true };

    /// <summary>The next owned weapon after <paramref name="from"/> in the given direction, wrapping; -1 if none.</summary>
    public int NextOwned(int from, int step)
    {
        int n = weaponOrder.Length;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (Owned(i) && !(WeaponAt(i)?.IsUnarmed ?? false)) return i;
        }
        return Owned(0) ? 0 : -1;
    }

    protected override void EveryFrame()
    {
        if (!_chosenByPlayer && !switching && firstWeapon != _drawnFirst)
        {
            // The level may name the starting gun after we drew ours; take it without an animation.
            _drawnFirst = firstWeapon;
            if (Owned(firstWeapon)) DrawAtOnce(firstWeapon);
        }
        var input = InputComponent;
        if (input == null) return;
        if (FPSPlayerComponent is { HitPoints: < 1f }) return;

        int wanted = -1;
        for (int slot = 0; slot < 10; slot++)
        {
            bool now = input.SelectPressed(slot);
            if (now && !_selectWas[slot]) wanted = slot == 0 ? 10 : slot;
            _selectWas[slot] = now;
        }
        bool next = input.NextPressed || input.Wheel > 0.01f || input.PadRightPressed;
        bool prev = input.PreviousPressed || input.Wheel < -0.01f || input.PadLeftPressed;
        if (next && !_nextWas) wanted = NextOwned(currentWeapon, +1);
        else if (prev && !_prevWas) wanted = NextOwned(currentWeapon, -1);
        _nextWas = next; _prevWas = prev;

        if (input.HolsterPressed != _holsterWas)
        {
            _holsterWas = input.HolsterPressed;
            if (!holstered && Owned(0)) { _beforeHolster = currentWeapon; wanted = 0; }
            else if (holstered) wanted = Owned(_beforeHolster) ? _beforeHolster : NextOwned(0, +1);
        }
        if (wanted >= 0) _pending = wanted;
        // A gun keeps firing its string out before it is put away.
        if (_pending >= 0 && !switching && CurrentWeaponBehaviorComponent is not { IsFiring: true })
        {
            Select(_pending);
            _pending = -1;
        }
    }

    /// <summary>Starts the lower-and-raise to a weapon number; false when it cannot be selected now.</summary>
    public bool Select(int number)
    {
        if (switching || number == currentWeapon || !Owned(number)) return false;
        _chosenByPlayer = true;
        if (FPSPlayerComponent != null) FPSPlayerComponent.Zoomed = false;
        switching = true;
        StartRoutine(SwitchRoutine, SwitchTo(number));
        return true;
    }

    private IEnumerator SwitchTo(int number)
    {
        if (cameraAnimation != null && cameraAnimation[CameraSwitchClip] != null) cameraAnimation.CrossFade(CameraSwitchClip, 0.1f);
        float half = MathF.Max(0.01f, switchTime * 0.5f);
        for (float t = 0f; t < half; t += Clock.DeltaTime)
        {
            lowerAmt = t / half;
            yield return null;
        }
        lowerAmt = 1f;
        Activate(number);
        for (float t = 0f; t < half; t += Clock.DeltaTime)
        {
            lowerAmt = 1f - t / half;
            yield return null;
        }
        lowerAmt = 0f;
        switching = false;
    }

    private void DrawAtOnce(int number)
    {
        StopRoutine(SwitchRoutine);
        switching = false;
        lowerAmt = 0f;
        for (int i = 0; i < weaponOrder.Length; i++) if (i != number) weaponOrder[i]?.SetActive(false);
        if (number >= 0) Activate(number);
    }

    private void Activate(int number)
    {
        if (currentWeapon >= 0 && currentWeapon < weaponOrder.Length && currentWeapon != number) weaponOrder[currentWeapon]?.SetActive(false);
        currentWeapon = number;
        var obj = number >= 0 && number < weaponOrder.Length ? weaponOrder[number] : null;
        obj?.SetActive(true);
        CurrentWeaponBehaviorComponent = obj?.GetComponent<IHeldWeapon>();
        holstered = CurrentWeaponBehaviorComponent is { IsUnarmed: true };
    }

    protected override void OnDisabled() { switching = false; lowerAmt = 0f; }
}

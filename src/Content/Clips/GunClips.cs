using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Game.player;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Content.Clips;

/// <summary>
/// Keyframed clips of the first-person guns: sprint poses on the weapon's pose pivot, the model's fire,
/// reload, ready and neutral motions, and the camera's reload sways (through the camera kick's shake).
/// </summary>
internal static class GunClips
{
    public const string Pivot = "Pivot";
    public const string Magazine = "Magazine";
    public const string Pump = "Pump";

    public static AnimationClip[] Poses() => new[]
    {
        Pose(WeaponBehavior.RifleSprinting, new Vector3(0.03f, -0.01f, -0.02f), new Vector3(14f, -32f, 10f)),
        // Tipped down but still in the lower corner of the view; any deeper and the pistol leaves the screen.
        Pose(WeaponBehavior.PistolSprinting, new Vector3(0.02f, -0.02f, -0.02f), new Vector3(28f, -10f, 4f)),
    };

    // Played forwards into the sprint and backwards out of it, so it holds its last key.
    private static AnimationClip Pose(string name, Vector3 offset, Vector3 turn) => ClipBuilder.Named(name).Length(1f).Wrap(WrapMode.ClampForever).Smooth()
        .Position(Pivot, (0f, Vector3.Zero), (1f, offset))
        .Euler(Pivot, (0f, Vector3.Zero), (1f, turn))
        .Build();

    private static readonly Vector3 PumpStroke = new(0f, 0f, -0.075f);

    public static AnimationClip[] Model(int gunNumber, Vector3 magAt, bool hasMagazine, Vector3 pumpAt = default, bool hasPump = false)
    {
        float kick = gunNumber switch { 1 => 0.035f, 2 => 0.06f, 3 => 0.02f, _ => 0.03f };
        float climb = gunNumber switch { 1 => -9f, 2 => -14f, 3 => -3f, _ => -5f };
        float fireLength = gunNumber switch { 1 => 0.22f, 2 => 0.7f, 3 => 0.1f, _ => 0.13f };
        var fire = ClipBuilder.Named("Fire").Length(fireLength).Wrap(WrapMode.Once).Smooth()
            .Position("", (0f, Vector3.Zero), (fireLength * 0.25f, new Vector3(0f, 0.004f, -kick)), (fireLength, Vector3.Zero))
            .Euler("", (0f, Vector3.Zero), (fireLength * 0.25f, new Vector3(climb, 0f, 0f)), (fireLength, Vector3.Zero));
        if (gunNumber == 2)
            // The pump: the gun rocks back and is worked forward again after the shot.
            fire = ClipBuilder.Named("Fire").Length(fireLength).Wrap(WrapMode.Once).Smooth()
                .Euler("", (0f, Vector3.Zero), (0.12f, new Vector3(climb, 0f, 0f)), (0.7f, Vector3.Zero))
                .Position("", (0f, Vector3.Zero), (0.12f, new Vector3(0f, 0.004f, -kick)), (0.35f, new Vector3(0f, -0.01f, -0.03f)), (0.55f, new Vector3(0f, -0.01f, 0.01f)), (0.7f, Vector3.Zero));
        if (hasPump)
            fire = fire.Position(Pump, (0f, pumpAt), (0.2f, pumpAt), (0.36f, pumpAt + PumpStroke), (0.55f, pumpAt), (0.7f, pumpAt));
        var reload = ClipBuilder.Named("Reload").Length(gunNumber == 2 ? 0.55f : 1.6f).Wrap(WrapMode.Once).Smooth();
        if (gunNumber == 2)
        {
            reload = reload.Euler("", (0f, Vector3.Zero), (0.2f, new Vector3(-8f, 10f, 35f)), (0.4f, new Vector3(-6f, 8f, 30f)), (0.55f, Vector3.Zero))
                .Position("", (0f, Vector3.Zero), (0.2f, new Vector3(0.02f, -0.04f, 0f)), (0.55f, Vector3.Zero));
            // Each shell pushed in is followed by a short stroke of the pump.
            if (hasPump)
                reload = reload.Position(Pump, (0f, pumpAt), (0.3f, pumpAt), (0.4f, pumpAt + PumpStroke), (0.5f, pumpAt), (0.55f, pumpAt));
        }
        else
        {
            reload = reload.Euler("", (0f, Vector3.Zero), (0.3f, new Vector3(-10f, 15f, 40f)), (1.3f, new Vector3(-10f, 15f, 40f)), (1.6f, Vector3.Zero))
                .Position("", (0f, Vector3.Zero), (0.3f, new Vector3(0.03f, -0.05f, 0f)), (1.3f, new Vector3(0.03f, -0.05f, 0f)), (1.6f, Vector3.Zero));
            if (hasMagazine)
                reload = reload.Position(Magazine, (0f, magAt), (0.35f, magAt), (0.6f, magAt + new Vector3(0f, -0.25f, 0f)), (0.95f, magAt + new Vector3(0f, -0.25f, 0f)), (1.2f, magAt), (1.6f, magAt));
        }
        var ready = ClipBuilder.Named("Ready").Length(0.5f).Wrap(WrapMode.Once).Smooth()
            .Euler("", (0f, new Vector3(35f, 0f, -10f)), (0.5f, Vector3.Zero))
            .Position("", (0f, new Vector3(0f, -0.12f, 0f)), (0.5f, Vector3.Zero));
        var neutral = ClipBuilder.Named("Neutral").Length(0.3f).Wrap(WrapMode.Once).Smooth()
            .Euler("", (0f, new Vector3(-4f, 4f, 12f)), (0.3f, Vector3.Zero))
            .Position("", (0f, new Vector3(0.01f, -0.02f, 0f)), (0.3f, Vector3.Zero));
        return new[] { fire.Build(), reload.Build(), ready.Build(), neutral.Build() };
    }

    /// <summary>The camera's reload sways, driving the camera kick's shake amounts.</summary>
    public static AnimationClip[] Camera() => new[]
    {
        Sway("CameraReloadMP5", 1.6f, 0.12f, 0.08f),
        Sway("CameraReloadAK47", 1.9f, 0.15f, 0.1f),
        Sway("CameraReloadPistol", 1.3f, 0.09f, 0.05f),
        Sway("CameraReloadSingle", 0.5f, 0.1f, 0.06f),
    };

    private static AnimationClip Sway(string name, float length, float pitch, float roll) => ClipBuilder.Named(name).Length(length).Wrap(WrapMode.Once).Smooth()
        .Member<CameraKick>("", nameof(CameraKick.CameraPitchAmt), (0f, 0f), (length * 0.2f, pitch), (length * 0.5f, -pitch * 0.5f), (length * 0.8f, pitch * 0.3f), (length, 0f))
        .Member<CameraKick>("", nameof(CameraKick.CameraRollAmt), (0f, 0f), (length * 0.25f, roll), (length * 0.6f, -roll), (length, 0f))
        .Build();
}

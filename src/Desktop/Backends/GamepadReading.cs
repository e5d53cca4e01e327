using System.Numerics;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Turns the device's raw gamepad axes into the engine's: sticks with +Y up and a small radial dead
/// zone (rescaled so a full push still reads 1), triggers from 0 released to 1 pulled.
/// </summary>
public sealed class GamepadReading
{
    /// <summary>Worn sticks drift; inside this radius they read as centred.</summary>
    public const float StickDeadZone = 0.1f;
    public const float TriggerDeadZone = 0.05f;

    // Some drivers report an untouched trigger as 0 (mid-range) until it is first pulled; until a
    // trigger has been seen at rest or moving, that 0 must not read as half pulled.
    private readonly bool[] _triggerAwake = new bool[2];

    /// <summary>A stick from device values (-1..1, +Y down) to ours (+Y up), dead zone applied.</summary>
    public static Vector2 Stick(float rawX, float rawY)
    {
        var v = new Vector2(rawX, -rawY);
        float len = v.Length();
        if (!(len > StickDeadZone)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / len);
    }

    /// <summary>A trigger from the device's -1 (rest) .. 1 (pulled) to 0 .. 1.</summary>
    public float Trigger(int index, float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        if (!_triggerAwake[index])
        {
            if (raw == 0f) return 0f;
            _triggerAwake[index] = true;
        }
        float t = Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
        return t < TriggerDeadZone ? 0f : (t - TriggerDeadZone) / (1f - TriggerDeadZone);
    }

    /// <summary>A new pad: its triggers start asleep again.</summary>
    public void Reset() => Array.Clear(_triggerAwake);
}

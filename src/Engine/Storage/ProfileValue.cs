/*
 * Carries a setting from ProfileStore's dictionary to ProfileFormat, which writes it as text and
 * rebuilds it on load. The factories fix the kind, and the accessors, equality, hash and text
 * branch on it to pick the matching field. ProfileStore.Set relies on the equality to skip a save
 * when nothing changed.
 */
using System.Globalization;

namespace Vaultbreak.Engine.Storage;

/// <summary>
/// Int is zero, so default(ProfileValue) is the int 0.
/// </summary>
public enum ProfileValueKind : byte { Int, Float }

/// <summary>One stored profile value: an int or a float.</summary>
public readonly struct ProfileValue : IEquatable<ProfileValue>
{
    private readonly int _int;
    private readonly float _float;

    private ProfileValue(ProfileValueKind kind, int i, float f) { Kind = kind; _int = i; _float = f; }

    public static ProfileValue FromInt(int value) => new(ProfileValueKind.Int, value, 0f);
    public static ProfileValue FromFloat(float value) => new(ProfileValueKind.Float, 0, value);

    public ProfileValueKind Kind { get; }
    /// <summary>
    /// Throws on the wrong kind, so ProfileStore.GetInt tests Kind first.
    /// </summary>
    public int IntValue => Kind == ProfileValueKind.Int ? _int : throw new InvalidOperationException("The value is a float.");
    public float FloatValue => Kind == ProfileValueKind.Float ? _float : throw new InvalidOperationException("The value is an int.");

    // Floats compare by bits so NaN and -0 round-trip as themselves.
    public bool Equals(ProfileValue other) =>
        Kind == other.Kind && (Kind == ProfileValueKind.Int
            ? _int == other._int
            : BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float));

    public override bool Equals(object? obj) => obj is ProfileValue v && Equals(v);
    /// <summary>
    /// Must hash the bits Equals compares, or equal values could land in different buckets.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, Kind == ProfileValueKind.Int ? _int : BitConverter.SingleToInt32Bits(_float));
    public static bool operator ==(ProfileValue a, ProfileValue b) => a.Equals(b);
    public static bool operator !=(ProfileValue a, ProfileValue b) => !a.Equals(b);

    /// <summary>
    /// Goes into the profile file: the invariant culture keeps 0.8 from becoming "0,8", which
    /// float.TryParse would reject there.
    /// </summary>
    public override string ToString() => Kind == ProfileValueKind.Int
        ? _int.ToString(CultureInfo.InvariantCulture)
        : _float.ToString("R", CultureInfo.InvariantCulture);
}

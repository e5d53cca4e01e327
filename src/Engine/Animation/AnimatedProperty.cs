namespace Vaultbreak.Engine.Animation;

/// <summary>The property a float curve drives on the object at its path.</summary>
public enum AnimatedProperty : byte
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local rotation as Euler degrees, blended per axis.</summary>
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Colour channels of the first <see cref="IColorTarget"/> on the object.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>A float member of a component, by name; see <see cref="ClipCurve.Member"/>.</summary>
    Member,
}

/// <summary>A float curve bound by a child path ("" is the animated object, "Arm/Hand" a descendant).</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, AnimatedProperty property, FloatCurve curve, string? member = null, string? componentType = null)
    {
        if (property == AnimatedProperty.Member && string.IsNullOrEmpty(member))
            throw new ArgumentException("A member curve needs a member name.", nameof(member));
        Path = path ?? "";
        Property = property;
        Curve = curve;
        Member = member;
        ComponentType = componentType;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public FloatCurve Curve { get; }
    /// <summary>Member name or dotted path into a struct member ("AnchoredPosition.X").</summary>
    public string? Member { get; }
    /// <summary>Component type (short or full name) to look in; null means the first component that has the member.</summary>
    public string? ComponentType { get; }
}

/// <summary>A rotation curve for the local rotation of the object at the path.</summary>
public sealed class ClipRotationCurve
{
    public ClipRotationCurve(string path, RotationCurve curve)
    {
        Path = path ?? "";
        Curve = curve;
    }

    public string Path { get; }
    public RotationCurve Curve { get; }
}

/// <summary>At a time in the clip, the animated object is asked to run a method by name.</summary>
public sealed class ClipEvent
{
    public ClipEvent(float time, string method, object? argument = null)
    {
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("An event needs a method name.", nameof(method));
        if (argument is not (null or string or float or int))
            throw new ArgumentException("Event arguments are a string, a float or an int.", nameof(argument));
        Time = time;
        Method = method;
        // Boxed once here so that firing does not allocate.
        Argument = argument;
    }

    public float Time { get; }
    public string Method { get; }
    public object? Argument { get; }
}

/*
 * Builds the scene the animation tests run in, along with small components that offer members of
 * different kinds to animate. Once the constructor returns, the scene has been built and Root,
 * Arm, Player and Recorder are set. A test adds clips to Player, moves time on with Seconds and
 * reads ArmX; the clips from Ramp and Hold drive just the arm's x, so that one number shows their
 * result.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Animation;

/// <summary>A one-object scene: "Rig" with a child "Arm", a clip player and an event recorder, stepped at 1/8 s.</summary>
internal sealed class AnimationRig
{
    /// <summary>
    /// An eighth is exact in binary, so adding up frames brings no rounding error: eight of them
    /// make exactly one second.
    /// </summary>
    public const float Frame = 0.125f;

    /// <summary>
    /// The build callback runs last inside the scene builder, so it finds the player and recorder
    /// already on the root and can set them up before the first frame.
    /// </summary>
    public AnimationRig(Action<SceneObject>? build = null)
    {
        Runtime = new Runtime(seed: 1);
        Runtime.Scenes.Register(0, "Test", new DelegateSceneBuilder(s =>
        {
            Root = s.CreateObject("Rig");
            Arm = Root.AddChild("Arm");
            Recorder = Root.AddComponent<EventRecorder>();
            Player = Root.AddComponent<ClipAnimation>();
            build?.Invoke(Root);
        }));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime, Frame);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public SceneObject Root { get; private set; } = null!;
    public SceneObject Arm { get; private set; } = null!;
    public ClipAnimation Player { get; private set; } = null!;
    public EventRecorder Recorder { get; private set; } = null!;

    public float ArmX => Arm.Transform.LocalPosition.X;

    /// <summary>
    /// Steps whole frames only, so use multiples of 0.125: a request for 0.2 s is 1.6 frames,
    /// rounds to 2 and plays 0.25 s.
    /// </summary>
    public void Seconds(float s) => Loop.Step((int)MathF.Round(s / Frame));

    /// <summary>Arm x runs linearly from <paramref name="from"/> at 0 to <paramref name="to"/> at 1 s.</summary>
    public static AnimationClip Ramp(string name, float from = 0f, float to = 1f, WrapMode wrap = WrapMode.Once) =>
        ClipBuilder.Named(name).Wrap(wrap).Linear().Float("Arm", AnimatedProperty.PositionX, (0f, from), (1f, to)).Build();

    /// <summary>
    /// A single key keeps x constant, and as that key sits at time 0 the length has to be given
    /// separately.
    /// </summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        ClipBuilder.Named(name).Length(length).Wrap(wrap).Float("Arm", AnimatedProperty.PositionX, (0f, x)).Build();
}

internal sealed class EventRecorder : Component
{
    public readonly List<string> Calls = new();

    private void Hit(float value) => Calls.Add($"Hit {value}");
    public Action? OnMark;

    /// <summary>
    /// Records before calling OnMark, so the callback already finds its own entry in Calls.
    /// </summary>
    private void Mark() { Calls.Add("Mark"); OnMark?.Invoke(); }
    private void Say(string text) => Calls.Add($"Say {text}");
}

/// <summary>
/// Mixes a field, settable properties, a vector and a property with no setter.
/// </summary>
internal sealed class ShakeTarget : Component
{
    public float Yaw;
    public float Pitch { get; set; }
    public Vector2 Offset { get; set; }
    public float ReadOnlyValue => 3f;
}

internal sealed class TintTarget : Component, IColorTarget
{
    public Color AnimatedColor { get; set; } = Color.White;
}

/// <summary>A rectangle-like component exposing its floats by name, as UI widgets do.</summary>
internal sealed class RectTarget : Component, IAnimatableFloats
{
    public Vector2 AnchoredPosition;

    /// <summary>
    /// An unknown name gives -1. Check for it before using the index, because the getter and setter
    /// take anything other than 0 to mean Y.
    /// </summary>
    public int FindAnimatedFloat(string name) => name switch { "AnchoredPosition.X" => 0, "AnchoredPosition.Y" => 1, _ => -1 };
    public float GetAnimatedFloat(int index) => index == 0 ? AnchoredPosition.X : AnchoredPosition.Y;
    public void SetAnimatedFloat(int index, float value)
    {
        if (index == 0) AnchoredPosition.X = value; else AnchoredPosition.Y = value;
    }
}

/*
 * Builds the NPC figure's animation clips in code with ClipBuilder, keying rotations and positions
 * against the rig part names that come from NpcFigure. Create makes the whole set in one call, and
 * only the deaths need the rig's foot height, because they move the figure as a whole. Walk and
 * Run share Stride, and the standing and moving clips take their arm pose from LowReady. Graph
 * then picks four of the finished clips by name and joins them into an animator, so a clip's name
 * is the link between the two halves. Nothing is kept between calls.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using static Vaultbreak.Content.Meshes.NpcFigure;

namespace Vaultbreak.Content.Clips;

/// <summary>
/// The keyframed clips of the NPC rig: "Idle", "Walk", "Run", "Fire", "HitReaction" and the three
/// deaths, plus the animator graph for figures driven by bool parameters.
/// </summary>
public static class NpcClips
{
    /// <summary>
    /// The last key time of the Fire tracks as well as the clip's length. It has to stay above 0.2,
    /// the latest inner key in Fire, or the keys would no longer run in time order.
    /// </summary>
    public const float FireLength = 0.4f;

    /// <summary>
    /// A turn about the X axis alone, in degrees. Negative tips the whole figure backwards and
    /// lifts a hanging arm or leg forwards, so X(-84f) on an upper arm brings it nearly level.
    /// </summary>
    private static Vector3 X(float deg) => new(deg, 0f, 0f);

    /// <summary>The clips for a rig whose feet are <paramref name="feetBelowRoot"/> below its root.</summary>
    public static AnimationClip[] Create(float feetBelowRoot) =>
    [
        Idle(), Walk(), Run(), Fire(), HitReaction(),
        Death1(feetBelowRoot), Death2(feetBelowRoot), Death3(feetBelowRoot),
    ];

    // Both hands on the gun, muzzle low: the stance for standing and walking.
    private static ClipBuilder LowReady(ClipBuilder b, float t0, float t1) => b
        .Euler(UpperArmR, (t0, new Vector3(-35f, 0f, 0f)), (t1, new Vector3(-35f, 0f, 0f)))
        .Euler(LowerArmR, (t0, X(-55f)), (t1, X(-55f)))
        .Euler(UpperArmL, (t0, new Vector3(-40f, 0f, 22f)), (t1, new Vector3(-40f, 0f, 22f)))
        .Euler(LowerArmL, (t0, X(-60f)), (t1, X(-60f)));

    /// <summary>
    /// Keys the same parts as Stride, even those that stay still here, so that legs, spine and hips
    /// have a standing value to come back to after a walk or run. First and last keys match, which
    /// keeps the loop free of a jump.
    /// </summary>
    private static AnimationClip Idle()
    {
        var b = ClipBuilder.Named("Idle").Length(2f).Wrap(WrapMode.Loop).Smooth()
            .Euler(Chest, (0f, X(0f)), (1f, X(-2.5f)), (2f, X(0f)))
            .Euler(Head, (0f, new Vector3(0f, -10f, 0f)), (1f, new Vector3(3f, 10f, 0f)), (2f, new Vector3(0f, -10f, 0f)))
            .Euler(UpperLegL, (0f, X(0f)), (2f, X(0f))).Euler(UpperLegR, (0f, X(0f)), (2f, X(0f)))
            .Euler(LowerLegL, (0f, X(0f)), (2f, X(0f))).Euler(LowerLegR, (0f, X(0f)), (2f, X(0f)))
            .Euler(Spine, (0f, X(0f)), (2f, X(0f)))
            .Position(Hips, (0f, new Vector3(0f, HipHeight, 0f)), (2f, new Vector3(0f, HipHeight, 0f)));
        // The arm keys must span the clip's own length, so the 2 here changes together with
        // Length(2f).
        return LowReady(b, 0f, 2f).Build();
    }

    private static AnimationClip Walk() => Stride("Walk", 1f, swing: 24f, knee: 38f, lean: 3f, bob: 0.03f);
    private static AnimationClip Run() => Stride("Run", 0.6f, swing: 42f, knee: 80f, lean: 14f, bob: 0.06f);

    /// <summary>
    /// One period is two steps, with the right leg half a period behind the left. A leg travels
    /// forward while its angle falls from swing to -swing, and its knee peaks midway: at q for the
    /// right, at 3q for the left. For Run q is 0.15, so those peaks come at 0.15 and 0.45 seconds.
    /// </summary>
    private static AnimationClip Stride(string name, float period, float swing, float knee, float lean, float bob)
    {
        float q = period / 4f;
        // The hips are highest at q and 3q, when the legs pass each other, and lowest at 0, 2q and
        // the end, when the legs are furthest apart.
        var up = new Vector3(0f, HipHeight + bob, 0f);
        var down = new Vector3(0f, HipHeight, 0f);
        var b = ClipBuilder.Named(name).Length(period).Wrap(WrapMode.Loop).Smooth()
            .Euler(UpperLegL, (0f, X(-swing)), (2 * q, X(swing)), (period, X(-swing)))
            .Euler(UpperLegR, (0f, X(swing)), (2 * q, X(-swing)), (period, X(swing)))
            // The knee bends as the leg swings through.
            .Euler(LowerLegL, (0f, X(8f)), (q, X(8f)), (3 * q, X(knee)), (period, X(8f)))
            .Euler(LowerLegR, (0f, X(8f)), (q, X(knee)), (2 * q, X(8f)), (period, X(8f)))
            .Euler(Spine, (0f, X(lean)), (period, X(lean)))
            .Euler(Chest, (0f, new Vector3(0f, 4f, 0f)), (2 * q, new Vector3(0f, -4f, 0f)), (period, new Vector3(0f, 4f, 0f)))
            .Euler(Head, (0f, X(-lean * 0.5f)), (period, X(-lean * 0.5f)))
            .Position(Hips, (0f, down), (q, up), (2 * q, down), (3 * q, up), (period, down));
        return LowReady(b, 0f, period).Build();
    }

    /// <summary>
    /// Loops for as long as it is played, so each track ends on its starting value. Legs, hips and
    /// spine have no keys here; only arms, chest and head take part in the shot.
    /// </summary>
    private static AnimationClip Fire() => ClipBuilder.Named("Fire").Length(FireLength).Wrap(WrapMode.Loop).Smooth()
        // Gun up at the shoulder, a kick at the shot, settling back.
        .Euler(UpperArmR, (0f, X(-84f)), (0.04f, X(-96f)), (0.18f, X(-84f)), (FireLength, X(-84f)))
        .Euler(LowerArmR, (0f, X(-6f)), (FireLength, X(-6f)))
        .Euler(UpperArmL, (0f, new Vector3(-78f, 0f, 28f)), (0.04f, new Vector3(-88f, 0f, 28f)), (0.18f, new Vector3(-78f, 0f, 28f)), (FireLength, new Vector3(-78f, 0f, 28f)))
        .Euler(LowerArmL, (0f, new Vector3(-20f, 0f, 20f)), (FireLength, new Vector3(-20f, 0f, 20f)))
        .Euler(Chest, (0f, X(0f)), (0.04f, X(-4f)), (0.2f, X(0f)), (FireLength, X(0f)))
        .Euler(Head, (0f, X(4f)), (FireLength, X(4f)))
        .Build();

    /// <summary>
    /// Peaks within a tenth of a second, then eases back. The left arm starts and ends on
    /// LowReady's upper arm angles, so the flinch hands over to the stance without a jump; change
    /// the two together.
    /// </summary>
    private static AnimationClip HitReaction() => ClipBuilder.Named("HitReaction").Length(0.5f).Wrap(WrapMode.Once).Smooth()
        .Euler(Spine, (0f, X(0f)), (0.08f, new Vector3(-16f, 10f, 0f)), (0.5f, X(0f)))
        .Euler(Chest, (0f, X(0f)), (0.08f, X(-14f)), (0.5f, X(0f)))
        .Euler(Head, (0f, X(0f)), (0.08f, new Vector3(-22f, -8f, 0f)), (0.5f, X(0f)))
        .Euler(UpperArmL, (0f, new Vector3(-40f, 0f, 22f)), (0.1f, new Vector3(-20f, 0f, 50f)), (0.5f, new Vector3(-40f, 0f, 22f)))
        .Build();

    // The deaths end lying on the floor and hold that pose while the body sinks.
    private static AnimationClip Death1(float feet)
    {
        // The figure's origin lowered from the root to the feet: with feet at 1 it is (0, -1, 0).
        // The later position keys are offsets from this, and the final 0.12 keeps the lying body
        // above the floor.
        var standing = new Vector3(0f, -feet, 0f);
        return ClipBuilder.Named("Death_1").Length(1.2f).Wrap(WrapMode.ClampForever).Smooth()
            // Thrown backwards.
            .Euler(Figure, (0f, X(0f)), (0.25f, X(-12f)), (0.9f, X(-90f)), (1.2f, X(-88f)))
            .Position(Figure, (0f, standing), (0.9f, standing + new Vector3(0f, 0.12f, -0.3f)), (1.2f, standing + new Vector3(0f, 0.12f, -0.3f)))
            .Euler(UpperArmR, (0f, X(-40f)), (0.9f, new Vector3(-150f, 0f, -30f)), (1.2f, new Vector3(-150f, 0f, -30f)))
            .Euler(UpperArmL, (0f, X(-40f)), (0.9f, new Vector3(-140f, 0f, 40f)), (1.2f, new Vector3(-140f, 0f, 40f)))
            .Euler(LowerArmR, (0f, X(-50f)), (0.9f, X(-10f)), (1.2f, X(-10f)))
            .Euler(LowerArmL, (0f, X(-50f)), (0.9f, X(-10f)), (1.2f, X(-10f)))
            .Euler(Head, (0f, X(0f)), (0.9f, X(-25f)), (1.2f, new Vector3(-20f, 30f, 0f)))
            .Euler(UpperLegL, (0f, X(0f)), (0.9f, X(-15f)), (1.2f, X(-10f)))
            .Euler(UpperLegR, (0f, X(0f)), (0.9f, X(-30f)), (1.2f, X(-25f)))
            .Euler(LowerLegR, (0f, X(0f)), (0.9f, X(35f)), (1.2f, X(30f)))
            .Build();
    }

    private static AnimationClip Death2(float feet)
    {
        var standing = new Vector3(0f, -feet, 0f);
        // At 0.5 seconds the origin drops 0.35 while thighs and knees fold, which makes the kneel;
        // it then rises to 0.12 above standing height as the figure turns to 88 degrees. The turn
        // and the position share their key times, so retime them together.
        return ClipBuilder.Named("Death_2").Length(1.4f).Wrap(WrapMode.ClampForever).Smooth()
            // Knees give way, then the body pitches forward on its face.
            .Euler(UpperLegL, (0f, X(0f)), (0.5f, X(-70f)), (1.2f, X(-5f)), (1.4f, X(-5f)))
            .Euler(UpperLegR, (0f, X(0f)), (0.5f, X(-65f)), (1.2f, X(0f)), (1.4f, X(0f)))
            .Euler(LowerLegL, (0f, X(0f)), (0.5f, X(80f)), (1.2f, X(10f)), (1.4f, X(10f)))
            .Euler(LowerLegR, (0f, X(0f)), (0.5f, X(75f)), (1.2f, X(5f)), (1.4f, X(5f)))
            .Euler(Figure, (0f, X(0f)), (0.5f, X(15f)), (1.2f, X(88f)), (1.4f, X(88f)))
            .Position(Figure, (0f, standing), (0.5f, standing + new Vector3(0f, -0.35f, 0f)), (1.2f, standing + new Vector3(0f, 0.12f, 0.2f)), (1.4f, standing + new Vector3(0f, 0.12f, 0.2f)))
            .Euler(Spine, (0f, X(0f)), (0.5f, X(25f)), (1.2f, X(0f)), (1.4f, X(0f)))
            .Euler(UpperArmR, (0f, X(-40f)), (1.2f, new Vector3(-170f, 0f, 10f)), (1.4f, new Vector3(-170f, 0f, 10f)))
            .Euler(UpperArmL, (0f, X(-40f)), (1.2f, new Vector3(-20f, 0f, 30f)), (1.4f, new Vector3(-20f, 0f, 30f)))
            .Euler(Head, (0f, X(0f)), (1.2f, new Vector3(-30f, -40f, 0f)), (1.4f, new Vector3(-30f, -40f, 0f)))
            .Build();
    }

    private static AnimationClip Death3(float feet)
    {
        var standing = new Vector3(0f, -feet, 0f);
        // The turn about Y reaches 80 degrees while the roll about Z reaches 88, which lays the
        // body on its side instead of its back or face.
        return ClipBuilder.Named("Death_3").Length(1.1f).Wrap(WrapMode.ClampForever).Smooth()
            // Spun round by the hit and dropped on the side.
            .Euler(Figure, (0f, Vector3.Zero), (0.35f, new Vector3(0f, 50f, 8f)), (0.9f, new Vector3(0f, 80f, 88f)), (1.1f, new Vector3(0f, 80f, 88f)))
            .Position(Figure, (0f, standing), (0.9f, standing + new Vector3(0.1f, 0.13f, 0f)), (1.1f, standing + new Vector3(0.1f, 0.13f, 0f)))
            .Euler(UpperArmR, (0f, X(-40f)), (0.9f, new Vector3(-60f, 0f, 80f)), (1.1f, new Vector3(-60f, 0f, 80f)))
            .Euler(UpperArmL, (0f, X(-40f)), (0.9f, new Vector3(-90f, 0f, -30f)), (1.1f, new Vector3(-90f, 0f, -30f)))
            .Euler(UpperLegL, (0f, X(0f)), (0.9f, X(-40f)), (1.1f, X(-40f)))
            .Euler(LowerLegL, (0f, X(0f)), (0.9f, X(60f)), (1.1f, X(60f)))
            .Euler(Head, (0f, X(0f)), (0.9f, new Vector3(0f, 0f, -20f)), (1.1f, new Vector3(0f, 0f, -20f)))
            .Build();
    }

    /// <summary>The animator for figures driven by the bools "Idle", "Walk", "Run" and the state "Attack".</summary>
    public static AnimatorGraph Graph(IReadOnlyList<AnimationClip> clips)
    {
        // Matches the exact clip name and throws if the list has no such clip, so a renamed clip
        // fails here, while the graph is being built.
        AnimationClip Find(string n) => clips.First(c => c.Name == n);
        var g = new AnimatorGraph();
        g.AddState("Idle", Find("Idle"));
        g.AddState("Walk", Find("Walk"));
        g.AddState("Run", Find("Run"));
        g.AddState("Attack", Find("Fire"));
        // Idle starts true, so a figure whose bools nobody has set yet still meets the condition
        // for standing.
        g.AddBool("Idle", true).AddBool("Walk").AddBool("Run");
        // The conditions rank the bools so that at most one transition applies: with Walk and Run
        // both true only Run passes, and Idle needs the other two false. With all three false none
        // applies, and the current state, such as Attack, is not left through these.
        g.AddTransitionFromAny("Run", 0.2f).When("Run");
        g.AddTransitionFromAny("Walk", 0.25f).When("Walk").WhenFalse("Run");
        g.AddTransitionFromAny("Idle", 0.3f).When("Idle").WhenFalse("Walk").WhenFalse("Run");
        return g;
    }
}

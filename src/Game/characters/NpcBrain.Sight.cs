using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.characters;

// Seeing with eyes, for guards that fight as people do: a cone in front of the face and a clear line
// to the target's head or chest. Guards that do not fight so never ask.
public abstract partial class NpcBrain
{
    /// <summary>Within this the NPC feels a body beside it, whichever way it faces.</summary>
    private const float TouchDistance = 1.5f;
    private const float HeadBelowTop = 0.15f;
    private const float ChestAboveCentre = 0.15f;

    /// <summary>The run's difficulty, as far as this NPC takes part in it; the partner always fights as designed.</summary>
    internal virtual DifficultyRules Rules => DifficultyRules.Classic;

    /// <summary>How far the range test of the perception reaches.</summary>
    protected float SightRangeNow => Rules.Tactical ? MathF.Max(attackRangeAmt, Rules.SightRange) : attackRangeAmt;

    /// <summary>Game time the NPC last saw its target with its own eyes.</summary>
    internal float SeenAt { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether the target is in the cone of sight and a line reaches its head or chest; notes the sighting.</summary>
    protected bool SeesWithEyes(Vector3 eye)
    {
        var t = target!;
        var to = AimPoint(t) - eye;
        var flat = new Vector3(to.X, 0f, to.Z);
        bool close = flat.Length() < TouchDistance;
        if (!close && MathX.Angle(flat, myTransform!.Forward) > 0.5f * Rules.FieldOfView) return false;
        Head(t, out var head, out var chest);
        if (!close && CoverPoints.LineBroken(Scene, eye, head) && CoverPoints.LineBroken(Scene, eye, chest)) return false;
        SeenAt = Clock.GameTime;
        return true;
    }

    /// <summary>The two points a sight line may reach on <paramref name="t"/>: the top of its head and its chest.</summary>
    private void Head(Transform t, out Vector3 head, out Vector3 chest)
    {
        if (t == playerTransform)
        {
            float h = FPSWalker?.capsule?.Height ?? StandingPlayerHeight;
            head = t.Position + t.Up * (0.5f * h - HeadBelowTop);
            chest = t.Position + t.Up * ChestAboveCentre;
            return;
        }
        // Another NPC (or the player's head while leaning): its aim point and its centre.
        head = AimPoint(t);
        chest = t.Position;
    }
}

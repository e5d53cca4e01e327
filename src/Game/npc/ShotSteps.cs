using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>The three beats of a shot, as guards and the partner take it.</summary>
internal interface IShotCycle
{
    /// <summary>Turns to fire; returns the seconds before the shot.</summary>
    float WindUp();
    /// <summary>Fires; returns the seconds before the next shot may start.</summary>
    float FireShot();
    /// <summary>The pause is over.</summary>
    void ShotOver();
}

/// <summary>
/// One shot as a reused step routine: every NPC shoots every few seconds, so each keeps its shot
/// objects instead of starting a fresh iterator for every one.
/// </summary>
internal sealed class ShotSteps(IShotCycle shooter) : RoutineSteps
{
    /// <summary>Whether these steps were made for <paramref name="s"/> (a template's copy shares its list's items at first).</summary>
    public bool Serves(IShotCycle s) => ReferenceEquals(shooter, s);

    protected override object? Step(int index)
    {
        switch (index)
        {
            case 0: return Wait.Seconds(shooter.WindUp());
            case 1: return Wait.Seconds(shooter.FireShot());
            default: shooter.ShotOver(); return Done;
        }
    }
}

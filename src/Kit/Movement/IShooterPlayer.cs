using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Kit.Movement;

/// <summary>The game's player component as the kit sees it: vitals, aiming and the sounds it supplies.</summary>
public interface IShooterPlayer
{
    float HitPoints { get; }
    /// <summary>The player asks for the sights; the switcher clears it when the weapon changes.</summary>
    bool Zoomed { get; set; }
    bool Restarting { get; }
    float EffectsVolume { get; }
    AudioClip? JumpSound { get; }
    AudioClip? GaspSound { get; }
    AudioClip? CatchBreathSound { get; }
}

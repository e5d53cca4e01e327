using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Kit.Movement;

/// <summary>The game's player component as the kit sees it: vitals, aiming and the sounds it supplies.</summary>
public interface IShooterPlayer
{
    float hitPoints { get; }
    bool zoomed { get; set; }
    bool restarting { get; }
    float fxVoulme { get; }
    AudioClip? jumpfx { get; }
    AudioClip? gasp { get; }
    AudioClip? catchBreath { get; }
}

using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.player;

/// <summary>
/// The player's own foot steps while walking on the ground, quicker when sprinting, quiet when
/// crouched, each from the floor underfoot (the same sets the NPCs use).
/// </summary>
public sealed class PlayerFootSteps : Component
{
    public const float WalkStep = 0.5f;
    public const float SprintStep = 0.32f;
    private const float CrouchedVolume = 0.35f;
    private const float LookDown = 2.5f;
    private const int WorldLayer = 10;

    public FootStepSet[] sets = Array.Empty<FootStepSet>();
    public MovementController? movement;
    public AudioSource? source;
    public float volume = 0.5f;

    private float _lastStep = -10f;

    /// <summary>The clip of the last step, for whoever wants to know what the floor sounded like.</summary>
    public AudioClip? LastStep { get; private set; }

    protected override void OnEnabled()
    {
        movement ??= GetComponent<MovementController>();
        if (source == null || !source.IsAlive)
        {
            source = Object.AddComponent<AudioSource>();
            source.SpatialBlend = 0f;
        }
    }

    protected override void EveryFrame()
    {
        if (movement == null || source == null || sets.Length == 0) return;
        if (!movement.grounded || !movement.moving) return;
        float every = movement.sprintActive ? SprintStep : WalkStep;
        if (Clock.GameTime < _lastStep + every) return;
        _lastStep = Clock.GameTime;
        var clips = sets[0].Clips;
        if (Scene.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, LookDown, 1 << WorldLayer, TriggerRule.Ignore))
            clips = FootStepSurface.ClipsFor(sets, hit.Object.Name);
        if (clips.Length == 0) return;
        LastStep = clips[Random.Range(0, clips.Length)];
        source.PlayOneShot(LastStep, movement.crouched ? volume * CrouchedVolume : volume);
    }
}

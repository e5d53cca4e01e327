using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Game.npc;

/// <summary>The foot steps of one kind of floor, and the floor materials that sound like it.</summary>
public sealed class FootStepSet
{
    public string[] Materials = Array.Empty<string>();
    public AudioClip[] Clips = Array.Empty<AudioClip>();
}

/// <summary>
/// Looks at the floor under an NPC's feet a few times a second and hands its foot-step routine the
/// steps of that floor: marble rings, carpet pads, metal clangs. Floors are found by the name of their
/// collider, which the level builder gives the floor's material; anything unknown sounds like the first set.
/// </summary>
public sealed class FootStepSurface : Component
{
    private const float LookEvery = 0.25f;
    private const float LookDown = 3f;
    private const int WorldLayer = 10;

    public FootStepSet[] sets = Array.Empty<FootStepSet>();
    public AI? hostile;
    public friendsAI? partner;

    private float _nextLook;
    private string? _floor;

    /// <summary>The floor material last found underfoot.</summary>
    public string? Floor => _floor;

    protected override void OnEnabled()
    {
        hostile ??= GetComponent<AI>();
        partner ??= GetComponent<friendsAI>();
        _nextLook = 0f;
    }

    protected override void EveryFrame()
    {
        if (sets.Length == 0 || Clock.GameTime < _nextLook) return;
        _nextLook = Clock.GameTime + LookEvery;
        if (!Scene.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, LookDown, 1 << WorldLayer, TriggerRule.Ignore)) return;
        string floor = hit.Object.Name;
        if (floor == _floor) return;
        _floor = floor;
        var clips = ClipsFor(sets, floor);
        if (hostile != null) hostile.footSteps = clips;
        if (partner != null) partner.footSteps = clips;
    }

    /// <summary>The steps of the set that names <paramref name="material"/>, else of the first set.</summary>
    public static AudioClip[] ClipsFor(FootStepSet[] sets, string material)
    {
        foreach (var set in sets)
            if (Array.IndexOf(set.Materials, material) >= 0) return set.Clips;
        return sets[0].Clips;
    }
}

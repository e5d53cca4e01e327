using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// Makers of the characters a layout holds. The gameplay scene plugs in the game's own templates;
/// a maker left empty leaves a marker object at the spot, so a layout always has its places.
/// </summary>
public sealed class LevelActors
{
    /// <summary>Makes a guard under the given parent; the route is the guard's patrol, if it has one.</summary>
    public Func<GuardEntry, WaypointGroup?, Transform, SceneObject>? Guard;
    public Func<PartnerEntry, Transform, SceneObject>? Partner;
    public Func<CivilianEntry, Transform, SceneObject>? Civilian;
    /// <summary>The player's input, which the civilians' volume watches for firing.</summary>
    public InputControl? PlayerInput;
    /// <summary>The template a hostile spawner copies, by enemy kind name; none leaves the spawner idle.</summary>
    public Func<string, SceneObject>? EnemyTemplate;
    /// <summary>The template a friendly spawner copies.</summary>
    public Func<SceneObject>? AllyTemplate;
    /// <summary>The elevator's crushing sound.</summary>
    public AudioClip? Squish;
}

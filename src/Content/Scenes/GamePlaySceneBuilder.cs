using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Content.Scenes;

/// <summary>The gameplay scene: the level root with all 18 layouts, the player, the HUD and the NPC manager.</summary>
public sealed class GamePlaySceneBuilder : ISceneBuilder
{
    public object? Prepare(Action<float> progress) => PreparedLevels.Prepare(progress);

    public void Build(Scene scene, object? prepared)
    {
        var levels = prepared as PreparedLevels ?? PreparedLevels.Prepare();
        foreach (var e in levels.Errors) scene.Runtime.Log.Error($"Level file problem: {e.Message}");

        var manager = scene.CreateObject("NPC Manager");
        manager.AddComponent<NPCRegistry>();
        // needs friendsNPCRegistry on "NPC Manager"

        var levelRoot = scene.CreateObject("Levels");
        var actors = new LevelActors();
        // needs NpcBuilder, PartnerBuilder: actors.Guard / Partner / Civilian
        for (int i = 0; i < levels.Levels.Length; i++)
        {
            var layout = LevelBuilder.Build(scene, levelRoot.Transform, levels.Levels[i], levels.Geometry[i], actors);
            // The level controller turns on the chosen layout; all start off so none wakes by mistake.
            layout.SetActive(false);
        }
        // needs PlayerBuilder, GunBuilder, HudBuilder, GameHandler: the player, the HUD and the level controller
    }
}

using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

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
        ShowChosenLevel(scene, levelRoot.Transform);
    }

    public const float EyeHeight = 1.7f;

    /// <summary>Until the level controller is in the scene: the chosen layout on, seen from its start point.</summary>
    private static void ShowChosenLevel(Scene scene, Transform levelRoot)
    {
        int level = Math.Clamp(MyGameConstants.currentLevel, 0, levelRoot.ChildCount - 1);
        var layout = levelRoot.GetChild(level);
        layout.Object.SetActive(true);
        var start = layout.GetChild(0);
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = start.Position + new System.Numerics.Vector3(0f, EyeHeight, 0f);
        cam.Transform.Rotation = start.Rotation;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.ClearColor = layout.Object.GetComponent<LevelLayout>()!.Data!.FogColor;
    }
}

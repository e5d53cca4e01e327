using Vaultbreak.Content.Bot;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Npc;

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
        var actors = new LevelActors { Guard = MakeGuard };
        // needs PartnerBuilder: actors.Partner and actors.Civilian
        for (int i = 0; i < levels.Levels.Length; i++)
        {
            var layout = LevelBuilder.Build(scene, levelRoot.Transform, levels.Levels[i], levels.Geometry[i], actors);
            // The level controller turns on the chosen layout; all start off so none wakes by mistake.
            layout.SetActive(false);
        }
        // needs GunBuilder, HudBuilder, GameHandler: the guns, the HUD and the level controller
        ShowChosenLevel(scene, levelRoot.Transform);
    }

    private static readonly Dictionary<string, NpcKind> Kinds = new()
    {
        ["guard"] = NpcKind.Guard, ["cop"] = NpcKind.Cop, ["ranger"] = NpcKind.Ranger, ["specops"] = NpcKind.SpecialOps,
    };

    private static SceneObject MakeGuard(GuardSpec g, WaypointGroup? route, Transform parent)
    {
        var npc = NpcBuilder.Create(parent.Object.Scene!, Kinds[g.Kind], g.Position, g.Yaw);
        npc.Transform.SetParent(parent, true);
        var ai = npc.GetComponent<AI>()!;
        ai.factionNum = g.Faction;
        ai.huntPlayer = g.Hunt;
        ai.waypointGroup = route;
        return npc;
    }

    /// <summary>Until the level controller is in the scene: the chosen layout on, the player at its start point.</summary>
    private static void ShowChosenLevel(Scene scene, Transform levelRoot)
    {
        int level = Math.Clamp(MyGameConstants.currentLevel, 0, levelRoot.ChildCount - 1);
        var layout = levelRoot.GetChild(level);
        layout.Object.SetActive(true);
        var start = layout.GetChild(0);
        var yaw = MathX.ToEuler(start.Rotation).Y;
        var rig = PlayerBuilder.Build(scene, new PlayerSetup { Position = start.Position, Yaw = yaw });
        if (rig.Camera.GetComponent<Camera>() is { } camera)
            camera.ClearColor = layout.Object.GetComponent<LevelLayout>()!.Data!.FogColor;
        if (scene.Runtime.TryService<ContentStart>() is { Autoplay: true }) AddBot(scene, rig);
    }

    /// <summary>The autoplay bot, outside the game's own components, holding the player's controls.</summary>
    private static void AddBot(Scene scene, PlayerRig rig)
    {
        var bot = scene.CreateObject("Autoplay").AddComponent<AutoplayBot>();
        bot.input = rig.Input;
        bot.look = rig.Look;
        bot.player = rig.FPSPlayer;
        bot.eye = rig.Camera.Transform;
        // needs HudBuilder: bot.hud = the HUD's uiHandler
    }
}

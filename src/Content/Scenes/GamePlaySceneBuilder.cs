using Vaultbreak.Content.Bot;
using Vaultbreak.Content.Interface;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Content.Sounds;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.ui;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Content.Scenes;

/// <summary>The gameplay scene: the level root with all 18 layouts, the player, the HUD and the NPC manager.</summary>
public sealed class GamePlaySceneBuilder : ISceneBuilder
{
    private readonly LevelData? _levelFile;
    private readonly ContentHeadStart? _headStart;

    /// <param name="levelFile">A layout read from a file, played in place of the shipped one with its index.</param>
    /// <param name="headStart">Work begun before the scene was asked for; its layouts serve the first build.</param>
    public GamePlaySceneBuilder(LevelData? levelFile = null, ContentHeadStart? headStart = null)
    {
        _levelFile = levelFile;
        _headStart = headStart;
    }

    public object? Prepare(Action<float> progress) => _headStart?.TakeLevels() ?? PreparedLevels.Prepare(progress, LoaderFor(_levelFile));

    /// <summary>How the layouts are read: the shipped ones, with the file's layout in place of its index.</summary>
    internal static Func<int, LevelData>? LoaderFor(LevelData? custom) =>
        custom == null ? null : i => i == custom.Index ? custom : LevelLibrary.Load(i);

    public void Build(Scene scene, object? prepared)
    {
        var levels = prepared as PreparedLevels ?? PreparedLevels.Prepare(null, LoaderFor(_levelFile));
        // The stored control scheme holds in play too, also when the run starts straight in a level.
        MyGameConstants.controlScheme = MyGameConstants.StoredScheme(ProfileKeys.ControlsSelected.ReadInt());
        foreach (var e in levels.Errors) scene.Runtime.Log.Error($"Level file problem: {e.Message}");

        // Death cries, pickups and the elevator's squish play through the one positional sound player.
        scene.CreateObject("Sounds At Points").AddComponent<PlayAudioAtPos>();

        var manager = scene.CreateObject("NPC Manager");
        manager.AddComponent<NPCRegistry>();
        manager.AddComponent<friendsNPCRegistry>();

        var levelRoot = scene.CreateObject("Levels");

        // The controller waits, inactive, until the player, the guns and the HUD are in place.
        var gameObj = scene.CreateObject("Game Handler");
        gameObj.SetActive(false);
        var game = gameObj.AddComponent<GameHandler>();
        game.totalLevels = levels.Levels.Length;
        game.totalCriminals = new int[levels.Levels.Length];
        for (int i = 0; i < levels.Levels.Length; i++) game.totalCriminals[i] = levels.Levels[i].Kills;
        game.levelObject = levelRoot;

        var hud = HudBuilder.Build(scene, game);
        var sounds = GameSounds.Manager(scene, withMenuMusic: false);
        sounds.gameHandlerScript = game;
        sounds.uiHandlerScript = hud.Ui;
        var setup = new PlayerSetup
        {
            PainLittle = GameSounds.Clip(SoundCatalogue.PainLittle), PainBig = GameSounds.Clip(SoundCatalogue.PainBig),
            Die = GameSounds.Clip(SoundCatalogue.PlayerDie), Jump = GameSounds.Clip(SoundCatalogue.Jump),
        };
        HudConnections.FillPlayerSetup(hud, setup);
        var rig = PlayerBuilder.Build(scene, setup);
        var guns = GunBuilder.Build(rig.WeaponHolder, rig.Camera, new GunSetup { Sounds = GameSounds.Gun, MagazineText = hud.AmmoText });
        // Guns take the effects volume and the partner's answers from the sound manager, and stop hurting guards once the level is lost.
        foreach (var gun in guns)
        {
            gun.soundManager = sounds;
            gun.gameHandlerScript = game;
        }
        HudConnections.Connect(hud, rig, sounds);
        var player = rig.Player.Transform;
        rig.Player.AddComponent<PlayerFootSteps>().sets = StepSets.Value;
        var enemyTemplates = new Dictionary<string, SceneObject>();
        SceneObject? ally = null;
        var actors = new LevelActors { Guard = (g, route, parent) => MakeGuard(g, route, parent, enemyTemplates, player, game),
            EnemyTemplate = kind => EnemyTemplateOf(kind, enemyTemplates),
            AllyTemplate = () => ally ??= WithStepSurface(VantorTemplate.Ally(player, PartnerSoundSet())),
            Squish = GameSounds.Clip(SoundCatalogue.Crush), Partner = (p, parent) => MakePartner(p, parent, player),
            Civilian = (c, parent) => CivilianTemplate.Create(parent.Object.Scene!, parent, c.Position, c.Yaw),
            PlayerInput = rig.Input };
        for (int i = 0; i < levels.Levels.Length; i++)
        {
            var layout = LevelBuilder.Build(scene, levelRoot.Transform, levels.Levels[i], levels.Geometry[i], actors);
            // The level controller turns on the chosen layout; all start off so none wakes by mistake.
            layout.SetActive(false);
        }

        game.playerObject = rig.Player;
        game.fpsCamera = rig.CameraRoot;
        game.gunHandler = rig.Weapons;
        game.inputControlsHandler = rig.Input;
        game.weapons = rig.WeaponHolder;
        game.levelLoadFadeObj = FadeTemplate();
        BuildIntro(scene, game, levels.Levels[0]);
        CutSceneStages.Build(scene, game);
        if (rig.Camera.GetComponent<Camera>() is { } camera)
            camera.ClearColor = levels.Levels[Math.Clamp(MyGameConstants.currentLevel, 0, levels.Levels.Length - 1)].FogColor;
        if (scene.Runtime.TryService<ContentStart>() is { Autoplay: true } start) AddBot(scene, rig, hud.Ui, start.AutoplayIdle);
        gameObj.SetActive(true);
    }

    private static SceneObject MakePartner(PartnerEntry p, Transform parent, Transform player)
    {
        var zorelle = PartnerBuilder.Create(parent.Object.Scene!, p.Position, p.Yaw, player, PartnerSoundSet());
        zorelle.AddComponent<ZorelleActiveFlag>();
        zorelle.AddComponent<PartnerPersonalSpace>();
        zorelle.AddComponent<FootStepSurface>().sets = StepSets.Value;
        zorelle.Transform.SetParent(parent, true);
        return zorelle;
    }

    private static PartnerSounds PartnerSoundSet() =>
        new(GameSounds.Clip(SoundCatalogue.ClipsOf("ak47").Shot), GameSounds.Clip(SoundCatalogue.PartnerDeath), FootSteps());

    private static AudioClip[] FootSteps() => FootStepsOn("marble");

    private static AudioClip[] FootStepsOn(string surface)
    {
        var names = SoundCatalogue.FootStepsOn(surface);
        var steps = new AudioClip[names.Count];
        for (int i = 0; i < steps.Length; i++) steps[i] = GameSounds.Clip(names[i]);
        return steps;
    }

    private static SceneObject WithStepSurface(SceneObject npc)
    {
        npc.AddComponent<FootStepSurface>().sets = StepSets.Value;
        return npc;
    }

    /// <summary>Which floor materials sound like which steps; marble comes first and covers anything unknown.</summary>
    private static readonly Lazy<FootStepSet[]> StepSets = new(() => new[]
    {
        new FootStepSet { Materials = new[] { "marble", "darkmarble", "Stairs" }, Clips = FootStepsOn("marble") },
        new FootStepSet { Materials = new[] { "carpet" }, Clips = FootStepsOn("carpet") },
        new FootStepSet { Materials = new[] { "concrete", "plaster", "wood" }, Clips = FootStepsOn("concrete") },
        new FootStepSet { Materials = new[] { "metal", "steel", "brass" }, Clips = FootStepsOn("metal") },
        new FootStepSet { Materials = new[] { "tile", "glass" }, Clips = FootStepsOn("tile") },
    });

    /// <summary>A black fade the level controller copies at the intro and before end-of-level cut scenes.</summary>
    private static SceneObject FadeTemplate()
    {
        var t = SceneObject.CreateTemplate("Level Load Fade");
        t.AddComponent<LevelLoadFader>();
        return t;
    }

    /// <summary>
    /// The first level's intro: the extra camera flies over the hall on its own clip while the intro
    /// object is switched off again at once, as the level controller does; when the fly-over ends the
    /// controller stops the camera drawing and opens the objective.
    /// </summary>
    private static void BuildIntro(Scene scene, GameHandler game, LevelData first)
    {
        var intro = scene.CreateObject("Level 1 Intro");
        intro.SetActive(false);
        game.level1 = intro;
        var extra = scene.CreateObject("Extra Camera");
        var cam = extra.AddComponent<Camera>();
        cam.Depth = 1f;
        cam.IsMain = false;
        cam.ClearColor = first.FogColor;
        if (first.Intro is { } fly)
        {
            extra.Transform.Position = fly.From;
            extra.Transform.Rotation = MathX.LookRotation(fly.LookAt - fly.From);
            var anim = extra.AddComponent<ClipAnimation>();
            var clip = ClipBuilder.Named("Intro").Length(fly.Seconds).Wrap(WrapMode.ClampForever).Smooth()
                .Position("", (0f, fly.From), (fly.Seconds, fly.To))
                .Rotation("", (0f, MathX.LookRotation(fly.LookAt - fly.From)), (fly.Seconds, MathX.LookRotation(fly.LookAt - fly.To)))
                .Build();
            anim.AddClip(clip);
            anim.DefaultClip = clip;
        }
        extra.SetActive(false);
        game.extraCam = extra;
    }

    /// <summary>One template per enemy kind, shared by the guards a layout places and its spawners.</summary>
    private static SceneObject EnemyTemplateOf(string kind, Dictionary<string, SceneObject> templates)
    {
        if (!templates.TryGetValue(kind, out var template))
        {
            templates[kind] = template = EnemyTemplate.Template(EnemyKinds.Named(kind), EnemySounds(EnemyKinds.Named(kind)));
            template.AddComponent<FootStepSurface>().sets = StepSets.Value;
        }
        return template;
    }

    private static SceneObject MakeGuard(GuardEntry g, WaypointGroup? route, Transform parent, Dictionary<string, SceneObject> templates, Transform player, GameHandler game)
    {
        var npc = EnemyTemplate.Place(parent.Object.Scene!, EnemyTemplateOf(g.Kind, templates), g.Position, g.Yaw);
        if (g.Alert > 0f) EnemyTemplate.AddAlarm(npc, g.Alert, player);
        npc.Transform.SetParent(parent, true);
        var ai = npc.GetComponent<AI>()!;
        ai.factionNum = g.Faction;
        ai.huntPlayer = g.Hunt;
        ai.waypointGroup = route;
        npc.GetComponent<CharacterDamage>()!.gameHandlerScript = game;
        return npc;
    }

    private static NpcSounds EnemySounds(EnemyKind kind) =>
        new(GameSounds.Clip(SoundCatalogue.ClipsOf(kind.Gun).Shot), GameSounds.Clip(SoundCatalogue.NpcDeath), FootSteps());

    /// <summary>The autoplay bot, outside the game's own components, holding the player's controls.</summary>
    private static void AddBot(Scene scene, PlayerRig rig, uiHandler hud, bool idle)
    {
        var bot = scene.CreateObject("Autoplay").AddComponent<AutoplayBot>();
        bot.idle = idle;
        bot.input = rig.Input;
        bot.look = rig.Look;
        bot.player = rig.FPSPlayer;
        bot.eye = rig.Camera.Transform;
        bot.hud = hud;
        bot.aim = rig.Aim;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Templates;
using Vaultbreak.Desktop;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// A square concrete arena written as a level file, so it goes through the real builder. Two layouts:
/// <list type="bullet">
/// <item><c>Duel</c>: NPCs in pairs of opposed factions, each pair 6 m apart and far from the
/// others, so every NPC fights its own opponent and the work per NPC is the same at any count;</item>
/// <item><c>Hunt</c>: the player in the middle and every NPC on rings around it hunting him, so
/// the crowd jams and the work per NPC changes with the crowd.</item>
/// </list>
/// </summary>
public static class ArenaScene
{
    public enum Layout { Duel, Hunt }

    private const float FirstRing = 10f, RingStep = 2.5f;
    private const float PairGap = 6f, PairSpacing = 16f, Margin = 14f;
    private static readonly string[] KindNames = { "guard", "cop", "ranger", "specops" };

    /// <summary>How hard the arena's guards fight (Classic unless the benchmark is told otherwise).</summary>
    public static Difficulty Difficulty { get; set; } = Difficulty.Classic;

    public static float HalfSize(int n, Layout layout) => layout == Layout.Hunt
        ? 90f
        : PairsPerSide(n) * PairSpacing / 2f + Margin;

    private static int PairsPerSide(int n) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt((n + 1) / 2)));

    /// <summary>The level around the NPCs; <paramref name="lookAway"/> turns the player to face the corner instead of the crowd.</summary>
    public static string LevelText(int n, Layout layout, bool lookAway = false)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        float half = HalfSize(n, layout);
        // Nobody dies in the arena, so it needs no kill total (which only a designed level must have).
        sb.AppendLine(c, $"level index=0 title=\"Arena\" objective=\"Hold out.\" status=planned kills=0");
        // In a duel the player watches from a corner, out of everyone's range.
        float px = layout == Layout.Hunt ? 0f : -half + 5f;
        sb.AppendLine(c, $"start pos={px:0.###},0,{px:0.###} yaw={(lookAway ? 225 : 45)}");
        sb.AppendLine(c, $"door pos={px:0.###},0,{px + 3:0.###} yaw=0");
        sb.AppendLine(c, $"floor min={-half},-0.3,{-half} max={half},0,{half} material=concrete");
        return sb.ToString();
    }

    /// <summary>
    /// The arena's NPCs as the builder's guard entries. A level file holds far fewer guards than the
    /// largest arena, so they are added to the parsed level rather than written as lines.
    /// </summary>
    public static List<GuardEntry> Guards(int n, Layout layout)
    {
        var guards = new List<GuardEntry>(n);
        if (layout == Layout.Hunt) HuntRings(guards, n);
        else DuelPairs(guards, n);
        return guards;
    }

    private static void HuntRings(List<GuardEntry> guards, int n)
    {
        int placed = 0;
        for (int ring = 0; placed < n; ring++)
        {
            float r = FirstRing + ring * RingStep;
            // About one NPC per 1.5 m of ring, so they start apart.
            int onRing = Math.Min(n - placed, (int)(2 * MathF.PI * r / 1.5f));
            for (int k = 0; k < onRing; k++, placed++)
            {
                float a = 2 * MathF.PI * k / onRing;
                float x = r * MathF.Sin(a), z = r * MathF.Cos(a);
                float yaw = a * 180f / MathF.PI + 180f;
                guards.Add(new GuardEntry(0, KindNames[placed % KindNames.Length], new Vector3(x, 0f, z), yaw, null, null, Faction: 2, Hunt: true));
            }
        }
    }

    private static void DuelPairs(List<GuardEntry> guards, int n)
    {
        int side = PairsPerSide(n);
        float origin = -(side - 1) * PairSpacing / 2f;
        for (int i = 0; i < n; i++)
        {
            int pair = i / 2;
            float x = origin + pair % side * PairSpacing, z = origin + pair / side * PairSpacing;
            bool east = i % 2 == 0;
            x += east ? PairGap / 2f : -PairGap / 2f;
            guards.Add(new GuardEntry(0, KindNames[pair % KindNames.Length], new Vector3(x, 0f, z), east ? 270f : 90f, null, null, Faction: east ? 2 : 3, Hunt: false));
        }
    }

    public static Runtime Start(int n, int seed, Layout layout, bool lookAway = false)
    {
        HealthModifiers.unlimitedHealth = true;
        var level = LevelFile.Parse("level01.lvl", LevelText(n, layout, lookAway));
        level.Guards.AddRange(Guards(n, layout));
        var geometry = LevelGeometry.Bake(level);
        var rt = GameSession.NewRuntime(seed, new Vaultbreak.Desktop.CommandLine.Options { Headless = true, Seed = seed }, out var services);
        rt.Renderer = new HeadlessRenderer(services);
        rt.SetService(DifficultyRules.For(Difficulty));
        rt.Scenes.Register(0, "Arena", new DelegateSceneBuilder(s =>
        {
            s.CreateObject("NPC Manager").AddComponent<NPCRegistry>();
            var root = s.CreateObject("Levels");
            // One template per kind, as the game's levels make them, so the guards of a kind share their clips.
            var templates = new Dictionary<string, SceneObject>();
            var layout = LevelBuilder.Build(s, root.Transform, level, geometry,
                new LevelActors { Guard = (g, route, parent) => Guard(g, parent, templates) });
            var start = layout.Transform.GetChild(0);
            PlayerBuilder.Build(s, new PlayerSetup { Position = start.Position });
        }));
        rt.Scenes.StartWith(0);
        rt.RunFrame(GameSession.FrameTime);
        return rt;
    }

    private static SceneObject Guard(GuardEntry g, Transform parent, Dictionary<string, SceneObject> templates)
    {
        if (!templates.TryGetValue(g.Kind, out var template))
            templates[g.Kind] = template = EnemyTemplate.Template(EnemyKinds.Named(g.Kind));
        var npc = EnemyTemplate.Place(parent.Object.Scene!, template, g.Position, g.Yaw);
        npc.Transform.SetParent(parent, true);
        var ai = npc.GetComponent<AI>()!;
        ai.factionNum = g.Faction;
        ai.huntPlayer = g.Hunt;
        // A classic guard on watch opens fire only once it has been shot at; these start the fight alerted.
        ai.onceAgain = true;
        // Duellists must last the whole run: nobody may die and leave the count.
        npc.GetComponent<CharacterDamage>()!.hitPoints = 1e9f;
        return npc;
    }
}

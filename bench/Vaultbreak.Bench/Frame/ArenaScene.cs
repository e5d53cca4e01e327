using System.Globalization;
using System.Text;
using Vaultbreak.Content.Levels;
using Vaultbreak.Desktop;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// A square concrete arena, the player in the middle and <c>n</c> NPCs on rings around it, all
/// hunting the player from the start. Written as a level file so it goes through the real builder.
/// </summary>
public static class ArenaScene
{
    public const float HalfSize = 90f;
    private const float FirstRing = 10f, RingStep = 2.5f;

    public static string LevelText(int n)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine(c, $"level index=0 title=\"Arena\" objective=\"Hold out.\" kills={Math.Max(1, n)}");
        sb.AppendLine("start pos=0,0,0 yaw=0");
        sb.AppendLine("door pos=0,0,20 yaw=0");
        sb.AppendLine(c, $"floor min={-HalfSize},-0.3,{-HalfSize} max={HalfSize},0,{HalfSize} material=concrete");
        string[] kinds = { "guard", "cop", "ranger", "specops" };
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
                sb.AppendLine(c, $"guard kind={kinds[placed % kinds.Length]} pos={x:0.###},0,{z:0.###} yaw={yaw:0.#} hunt=yes");
            }
        }
        return sb.ToString();
    }

    private static readonly Dictionary<string, NpcKind> Kinds = new()
    {
        ["guard"] = NpcKind.Guard, ["cop"] = NpcKind.Cop, ["ranger"] = NpcKind.Ranger, ["specops"] = NpcKind.SpecialOps,
    };

    public static Runtime Start(int n, int seed)
    {
        HealthModifiers.unlimitedHealth = true;
        var level = LevelFile.Parse("level01.lvl", LevelText(n));
        var geometry = LevelGeometry.Bake(level);
        var rt = GameSession.NewRuntime(seed, new Vaultbreak.Desktop.CommandLine.Options { Headless = true, Seed = seed }, out var services);
        rt.Renderer = new HeadlessRenderer(services);
        rt.Scenes.Register(0, "Arena", new DelegateSceneBuilder(s =>
        {
            s.CreateObject("NPC Manager").AddComponent<NPCRegistry>();
            var root = s.CreateObject("Levels");
            var layout = LevelBuilder.Build(s, root.Transform, level, geometry, new LevelActors { Guard = Guard });
            var start = layout.Transform.GetChild(0);
            PlayerBuilder.Build(s, new PlayerSetup { Position = start.Position });
        }));
        rt.Scenes.StartWith(0);
        rt.RunFrame(GameSession.FrameTime);
        return rt;
    }

    private static SceneObject Guard(GuardEntry g, WaypointGroup? route, Transform parent)
    {
        var npc = NpcBuilder.Create(parent.Object.Scene!, Kinds[g.Kind], g.Position, g.Yaw);
        npc.Transform.SetParent(parent, true);
        var ai = npc.GetComponent<AI>()!;
        ai.factionNum = g.Faction;
        ai.huntPlayer = g.Hunt;
        return npc;
    }
}

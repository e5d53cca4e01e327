/*
 * Assembles a civilian from a root with a capsule collider, a figure built by NpcFigure and a
 * StateAnimator. One animator graph is made during static initialisation and given to each
 * civilian Create returns. The graph starts in Stand and moves to Cower once the Terrified flag is
 * set; nothing here sets that flag, so it has to come from whoever holds the object.
 */
using System.Numerics;
using Vaultbreak.Content.Meshes;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit;

namespace Vaultbreak.Content.Templates;

/// <summary>
/// A bank clerk working late: the same figure as the guards in a white shirt and no gun, who stands
/// until the "terrified" flag is set and then drops to a crouch with both hands over the head.
/// </summary>
public static class CivilianTemplate
{
    public const string Terrified = "terrified";

    private static readonly NpcLook Look = new("Civilian",
        Uniform: new Color(0.86f, 0.86f, 0.82f), Trousers: new Color(0.2f, 0.2f, 0.24f),
        Skin: new Color(0.78f, 0.6f, 0.47f), Headgear: new Color(0.2f, 0.14f, 0.1f),
        Cap: false, Helmet: false, Visor: false, Vest: false, LongGun: false,
        HitPoints: 50f, Damage: 0f, BurstShots: 0, RandomShots: 0);

    private static readonly AnimatorGraph Graph = MakeGraph();

    public static SceneObject Create(Scene scene, Transform parent, Vector3 feet, float yaw)
    {
        var root = scene.CreateObject("Civilian", parent);
        root.Layer = GameLayers.OtherCharacters;
        root.Tag = "Flesh";
        // The root sits 1 above the feet, and the same 1 is passed to NpcFigure.Build. The Cower
        // clip starts the figure at -1, back at floor level, so change these values together.
        root.Transform.LocalPosition = feet + new Vector3(0f, 1f, 0f);
        root.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var body = root.AddComponent<CapsuleCollider>();
        body.Height = 1.8f;
        body.Radius = 0.3f;
        NpcFigure.Build(root, Look, 1f);
        // The look has no long gun, but the figure may still hold a gun object, so it is switched
        // off; a figure without one is left as it is.
        root.Transform.Find(NpcFigure.Gun)?.Object.SetActive(false);
        root.AddComponent<StateAnimator>().Graph = Graph;
        return root;
    }

    /// <summary>
    /// Stand begins and ends on the same chest angle, so its loop does not jump. Cower lowers the
    /// figure by 0.45 (from -1 to -1.45) over the same 0.4 in which the legs fold, and the arms
    /// arrive sooner, at 0.3. Its keys end well before its length of 1, and ClampForever then holds
    /// the crouch.
    /// </summary>
    private static AnimatorGraph MakeGraph()
    {
        var stand = ClipBuilder.Named("Stand").Length(2f).Wrap(WrapMode.Loop).Smooth()
            .Euler(NpcFigure.Chest, (0f, Vector3.Zero), (1f, new Vector3(2f, 0f, 0f)), (2f, Vector3.Zero))
            .Build();
        // Knees bent, back hunched, hands clasped over the head.
        var cower = ClipBuilder.Named("Cower").Length(1f).Wrap(WrapMode.ClampForever).Smooth()
            .Position(NpcFigure.Figure, (0f, new Vector3(0f, -1f, 0f)), (0.4f, new Vector3(0f, -1.45f, 0f)))
            .Euler(NpcFigure.UpperLegL, (0f, Vector3.Zero), (0.4f, new Vector3(-80f, 0f, 0f)))
            .Euler(NpcFigure.UpperLegR, (0f, Vector3.Zero), (0.4f, new Vector3(-80f, 0f, 0f)))
            .Euler(NpcFigure.LowerLegL, (0f, Vector3.Zero), (0.4f, new Vector3(120f, 0f, 0f)))
            .Euler(NpcFigure.LowerLegR, (0f, Vector3.Zero), (0.4f, new Vector3(120f, 0f, 0f)))
            .Euler(NpcFigure.Spine, (0f, Vector3.Zero), (0.4f, new Vector3(35f, 0f, 0f)))
            .Euler(NpcFigure.UpperArmL, (0f, Vector3.Zero), (0.3f, new Vector3(-160f, 0f, 20f)))
            .Euler(NpcFigure.UpperArmR, (0f, Vector3.Zero), (0.3f, new Vector3(-160f, 0f, -20f)))
            .Euler(NpcFigure.LowerArmL, (0f, Vector3.Zero), (0.3f, new Vector3(-70f, 0f, 0f)))
            .Euler(NpcFigure.LowerArmR, (0f, Vector3.Zero), (0.3f, new Vector3(-70f, 0f, 0f)))
            .Build();
        var g = new AnimatorGraph();
        g.AddBool(Terrified);
        g.DefaultState = g.AddState("Stand", stand);
        g.AddState("Cower", cower, loop: false);
        // No transition leaves Cower, so clearing the flag later does not make the civilian stand
        // up again.
        g.AddTransition("Stand", "Cower", 0.2f).When(Terrified);
        return g;
    }
}

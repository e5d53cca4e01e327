using Vaultbreak.Content.Meshes;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Content.Templates;

/// <summary>
/// A bank employee held at gunpoint: kneeling with both hands up, trembling. Hostages are on the
/// hostage layer, so they never count as kills; a bullet from the player sets "death" on their
/// animator and the whole body tips over before the weapon removes it.
/// </summary>
public static class HostageTemplate
{
    public const int Layer = 26;
    public const string Death = "death";
    /// <summary>The hostage component starts the clip of this name on the body: here, the trembling kneel.</summary>
    public const string KneelClip = "walk";
    private const string Body = "Body";
    private const float KneelingHeight = 1.25f;

    private static readonly NpcLook Look = new("Hostage",
        Uniform: new Color(0.55f, 0.48f, 0.36f), Trousers: new Color(0.22f, 0.2f, 0.18f),
        Skin: new Color(0.74f, 0.56f, 0.44f), Headgear: new Color(0.15f, 0.11f, 0.08f),
        Cap: false, Helmet: false, Visor: false, Vest: false, LongGun: false,
        HitPoints: 1f, Damage: 0f, BurstShots: 0, RandomShots: 0);

    private static readonly AnimationClip Kneel = MakeKneel();
    private static readonly AnimatorGraph Graph = MakeGraph();

    public static SceneObject Create(Scene scene, Transform parent, Vector3 feet, float yaw)
    {
        var root = scene.CreateObject("Hostage", parent);
        root.Layer = Layer;
        root.Tag = NpcBuilder.FleshTag;
        root.Transform.LocalPosition = feet + new Vector3(0f, KneelingHeight * 0.5f, 0f);
        root.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = KneelingHeight;
        capsule.Radius = 0.32f;

        // The body is the first child: the hostage component plays its kneel, the animator tips it over.
        var body = scene.CreateObject(Body, root.Transform);
        body.Layer = Layer;
        NpcFigure.Build(body, Look, KneelingHeight * 0.5f);
        body.Transform.Find(NpcFigure.Gun)?.Object.SetActive(false);
        var clips = body.AddComponent<ClipAnimation>();
        clips.PlayAutomatically = false;
        clips.AddClip(Kneel);

        root.AddComponent<StateAnimator>().Graph = Graph;
        root.AddComponent<Enemy_Hostage_Script>();
        return root;
    }

    private static AnimationClip MakeKneel()
    {
        // Thighs upright, shins flat behind, the hips dropped by the length of the shin; arms raised, trembling.
        var drop = new Vector3(0f, -0.42f, 0f);
        return ClipBuilder.Named(KneelClip).Length(0.6f).Wrap(WrapMode.Loop).Smooth()
            .Position(NpcFigure.Hips, (0f, new Vector3(0f, NpcFigure.HipHeight, 0f) + drop), (0.6f, new Vector3(0f, NpcFigure.HipHeight, 0f) + drop))
            .Euler(NpcFigure.UpperLegL, (0f, new Vector3(-5f, 0f, 0f)), (0.6f, new Vector3(-5f, 0f, 0f)))
            .Euler(NpcFigure.UpperLegR, (0f, new Vector3(-5f, 0f, 0f)), (0.6f, new Vector3(-5f, 0f, 0f)))
            .Euler(NpcFigure.LowerLegL, (0f, new Vector3(95f, 0f, 0f)), (0.6f, new Vector3(95f, 0f, 0f)))
            .Euler(NpcFigure.LowerLegR, (0f, new Vector3(95f, 0f, 0f)), (0.6f, new Vector3(95f, 0f, 0f)))
            .Euler(NpcFigure.UpperArmL, (0f, new Vector3(0f, 0f, -150f)), (0.3f, new Vector3(0f, 0f, -146f)), (0.6f, new Vector3(0f, 0f, -150f)))
            .Euler(NpcFigure.UpperArmR, (0f, new Vector3(0f, 0f, 150f)), (0.3f, new Vector3(0f, 0f, 146f)), (0.6f, new Vector3(0f, 0f, 150f)))
            .Euler(NpcFigure.LowerArmL, (0f, new Vector3(0f, 0f, 40f)), (0.3f, new Vector3(0f, 0f, 44f)), (0.6f, new Vector3(0f, 0f, 40f)))
            .Euler(NpcFigure.LowerArmR, (0f, new Vector3(0f, 0f, -40f)), (0.3f, new Vector3(0f, 0f, -44f)), (0.6f, new Vector3(0f, 0f, -40f)))
            .Euler(NpcFigure.Head, (0f, new Vector3(12f, 0f, 0f)), (0.6f, new Vector3(12f, 0f, 0f)))
            .Build();
    }

    private static AnimatorGraph MakeGraph()
    {
        var still = ClipBuilder.Named("Held").Length(1f).Wrap(WrapMode.Loop)
            .Euler(Body, (0f, Vector3.Zero), (1f, Vector3.Zero)).Build();
        var fall = ClipBuilder.Named("Fall").Length(0.7f).Wrap(WrapMode.ClampForever).Smooth()
            .Euler(Body, (0f, Vector3.Zero), (0.7f, new Vector3(-88f, 0f, 0f)))
            .Position(Body, (0f, Vector3.Zero), (0.7f, new Vector3(0f, -0.35f, -0.3f)))
            .Build();
        var g = new AnimatorGraph();
        g.AddBool(Death);
        g.DefaultState = g.AddState("Held", still);
        g.AddState("Fall", fall, loop: false);
        g.AddTransition("Held", "Fall", 0.1f).When(Death);
        return g;
    }
}

/*
 * Assembles a blocky humanoid from empty joint objects with scaled meshes hung on them. Build
 * works up from the feet through hips, spine and chest to the head, has Limb add the arms and
 * legs, and last puts the gun on the right forearm. Bone makes the joints and Part the visible
 * pieces; both copy the layer of the object they attach to, so the root's layer must be set before
 * Build runs. The caller keeps the returned flash renderer, which starts switched off.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Content.Meshes;

/// <summary>
/// The humanoid rig of an NPC: a bone tree under "Figure" (at the feet) with box and sphere meshes on
/// the bones, a gun in the right hand and a muzzle flash at its tip. The clips animate the bones by path.
/// </summary>
public static class NpcFigure
{
    /// <summary>
    /// These paths must agree with the names Build passes to Bone and Limb, which are spelled out
    /// there a second time. Renaming or reparenting a bone in one place only leaves its path, and
    /// those built on it, pointing at nothing.
    /// </summary>
    public const string Figure = "Figure";
    public const string Hips = Figure + "/Hips";
    public const string Spine = Hips + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Head = Chest + "/Head";
    public const string UpperArmL = Chest + "/UpperArm.L";
    public const string LowerArmL = UpperArmL + "/LowerArm.L";
    public const string UpperArmR = Chest + "/UpperArm.R";
    public const string LowerArmR = UpperArmR + "/LowerArm.R";
    public const string Gun = LowerArmR + "/Gun";
    public const string UpperLegL = Hips + "/UpperLeg.L";
    public const string LowerLegL = UpperLegL + "/LowerLeg.L";
    public const string UpperLegR = Hips + "/UpperLeg.R";
    public const string LowerLegR = UpperLegR + "/LowerLeg.R";

    /// <summary>
    /// Hip height and leg lengths depend on each other: the legs start 0.04 below the hips and are
    /// 0.46 + 0.46 long, 0.96 in all, which brings the ankles' end to about the figure's origin.
    /// Change one alone and the feet float or sink.
    /// </summary>
    public const float HipHeight = 0.95f;
    private const float UpperArm = 0.30f, LowerArm = 0.28f, UpperLeg = 0.46f, LowerLeg = 0.46f;

    /// <summary>
    /// The shared meshes are one unit across, so the scale given to a part is its size.
    /// </summary>
    private static readonly Mesh BoxMesh = MeshFactory.Box(Vector3.One, name: "NpcPart");
    private static readonly Mesh HeadMesh = MeshFactory.Sphere(0.5f, 16, 10, "NpcHead");
    private static readonly Mesh FlashMesh = MeshFactory.Cone(0.5f, 1f, 10, "NpcFlash");

    /// <summary>Builds the rig under <paramref name="root"/>, its feet <paramref name="feetBelowRoot"/> below the root; returns the flash.</summary>
    public static MeshRenderer Build(SceneObject root, NpcLook look, float feetBelowRoot)
    {
        var uniform = Material.Lit(look.Uniform);
        var trousers = Material.Lit(look.Trousers);
        var skin = Material.Lit(look.Skin);
        var dark = Material.Lit(look.Headgear);
        var metal = Material.Lit(new Color(0.09f, 0.09f, 0.10f));

        var figure = Bone(root, "Figure", new Vector3(0f, -feetBelowRoot, 0f));
        var hips = Bone(figure, "Hips", new Vector3(0f, HipHeight, 0f));
        Part(hips, trousers, new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.16f, 0.2f));
        var spine = Bone(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        Part(spine, uniform, new Vector3(0f, 0.12f, 0f), new Vector3(0.34f, 0.24f, 0.2f));
        var chest = Bone(spine, "Chest", new Vector3(0f, 0.24f, 0f));
        Part(chest, uniform, new Vector3(0f, 0.12f, 0f), new Vector3(0.42f, 0.26f, 0.24f));
        // The vest is a slightly wider and deeper box round the chest (0.44 by 0.27 against 0.42
        // by 0.24), so its front and sides cover the uniform instead of lying in the same plane.
        if (look.Vest) Part(chest, dark, new Vector3(0f, 0.1f, 0f), new Vector3(0.44f, 0.24f, 0.27f));

        var head = Bone(chest, "Head", new Vector3(0f, 0.3f, 0f));
        Part(head, skin, new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.26f, 0.24f), HeadMesh);
        Part(head, dark, new Vector3(0f, 0.14f, 0.11f), new Vector3(0.16f, 0.04f, 0.02f));
        if (look.Cap)
        {
            Part(head, dark, new Vector3(0f, 0.24f, 0f), new Vector3(0.24f, 0.08f, 0.25f));
            Part(head, dark, new Vector3(0f, 0.21f, 0.15f), new Vector3(0.2f, 0.02f, 0.1f));
        }
        if (look.Helmet) Part(head, dark, new Vector3(0f, 0.2f, -0.01f), new Vector3(0.28f, 0.2f, 0.3f), HeadMesh);
        if (look.Visor) Part(head, Material.Lit(new Color(0.25f, 0.3f, 0.35f)), new Vector3(0f, 0.14f, 0.12f), new Vector3(0.22f, 0.08f, 0.03f));

        Limb(chest, "UpperArm.L", "LowerArm.L", new Vector3(-0.26f, 0.22f, 0f), UpperArm, LowerArm, 0.1f, uniform, skin);
        var lowerR = Limb(chest, "UpperArm.R", "LowerArm.R", new Vector3(0.26f, 0.22f, 0f), UpperArm, LowerArm, 0.1f, uniform, skin);
        Limb(hips, "UpperLeg.L", "LowerLeg.L", new Vector3(-0.1f, -0.04f, 0f), UpperLeg, LowerLeg, 0.14f, trousers, trousers, foot: dark);
        Limb(hips, "UpperLeg.R", "LowerLeg.R", new Vector3(0.1f, -0.04f, 0f), UpperLeg, LowerLeg, 0.14f, trousers, trousers, foot: dark);

        // The gun lies along the forearm's far end and points where the hand points (down the bone).
        var gun = Bone(lowerR, "Gun", new Vector3(0f, -LowerArm, 0.02f));
        // The box reaches from 0.06 behind the gun bone to barrel - 0.06 ahead of it, and the
        // flash sits 0.04 past that end. For a long gun that is 0.56 and 0.60, for a short one
        // 0.18 and 0.22.
        float barrel = look.LongGun ? 0.62f : 0.24f;
        Part(gun, metal, new Vector3(0f, -barrel * 0.5f + 0.06f, 0.03f), new Vector3(0.05f, barrel, 0.07f));
        Part(gun, metal, new Vector3(0f, 0.02f, -0.02f), new Vector3(0.045f, 0.06f, 0.12f));
        var flashObj = Bone(gun, "MuzzleFlash", new Vector3(0f, -barrel + 0.02f, 0.03f));
        flashObj.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        flashObj.Transform.LocalScale = new Vector3(0.12f, 0.3f, 0.12f);
        var flash = flashObj.AddComponent<MeshRenderer>();
        flash.Mesh = FlashMesh;
        flash.Material = Material.Glow(new Color(1f, 0.78f, 0.3f));
        flash.Enabled = false;
        return flash;
    }

    /// <summary>
    /// Both bones sit at the top of their segment and the meshes hang down by half a length, so
    /// turning a bone swings the limb about its shoulder, hip, elbow or knee. The lower bone is
    /// returned so that something can be attached to it, as the gun is.
    /// </summary>
    private static SceneObject Limb(SceneObject parent, string upperName, string lowerName, Vector3 at, float upper, float lower, float width, Material upperMat, Material lowerMat, Material? foot = null)
    {
        var u = Bone(parent, upperName, at);
        Part(u, upperMat, new Vector3(0f, -upper * 0.5f, 0f), new Vector3(width, upper, width));
        var l = Bone(u, lowerName, new Vector3(0f, -upper, 0f));
        Part(l, lowerMat, new Vector3(0f, -lower * 0.5f, 0f), new Vector3(width * 0.9f, lower, width * 0.9f));
        if (foot != null) Part(l, foot, new Vector3(0f, -lower + 0.03f, 0.06f), new Vector3(width, 0.07f, 0.26f));
        return l;
    }

    private static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition)
    {
        var b = parent.AddChild(name);
        b.Layer = parent.Layer;
        b.Transform.LocalPosition = localPosition;
        return b;
    }

    /// <summary>
    /// The mesh goes on a child of its own because scaling the bone itself would also stretch and
    /// shift the bones below it. Without a mesh argument the part is a box.
    /// </summary>
    private static void Part(SceneObject bone, Material material, Vector3 centre, Vector3 size, Mesh? mesh = null)
    {
        var p = bone.AddChild("Mesh");
        p.Layer = bone.Layer;
        p.Transform.LocalPosition = centre;
        p.Transform.LocalScale = size;
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? BoxMesh;
        r.Material = material;
    }
}

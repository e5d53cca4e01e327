/*
 * Builds four self-contained animated sets under one root object and hands them to the game
 * handler as an array of StagedCutScene. Each scene method first makes its clip, then calls Stage
 * for the switched-off holder with camera and animation, and last fills that holder through Box,
 * Lamp and Figure. The clip finds its targets by object name or path below the stage, so a name in
 * a clip and the name given to the object must change together. Key times derive from the length
 * Build passes in, and positions are local to the stage.
 */
using Vaultbreak.Content.Meshes;
using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Scenes;

/// <summary>
/// The four end-of-level cut scenes, each a small set far below the levels with its own camera: the
/// vault door swinging open, Zorelle caught by the police, Zorelle let out of her cell, and the two of
/// them leaving the tower at dawn. Each move lasts the controller's wait before its dialog plus the two
/// seconds the dialog lets play run on, so the picture behind the dialog is still moving when it opens.
/// </summary>
public static class CutSceneStages
{
    /// <summary>
    /// Seconds added to each wait in Build, so a scene with a 0.55 s wait gets a 2.55 s clip.
    /// </summary>
    private const float DialogRunOn = 2f;
    /// <summary>
    /// Serves both as the camera object's name and as the path of the camera tracks in CameraMove,
    /// which keeps the two in step.
    /// </summary>
    private const string CameraName = "Stage Camera";
    private static readonly Vector3 FirstStage = new(0f, -400f, 0f);
    /// <summary>
    /// Stages sit side by side along x at 0, 80, 160 and 240. The widest floor, the 60 m street of
    /// Dawn, reaches from 210 to 270 and so stays clear of the Release set around 160.
    /// </summary>
    private const float StageSpacing = 80f;

    /// <summary>
    /// GamePlaySceneBuilder calls this while the game handler's object is still inactive, so the
    /// array is in place before the handler is switched on.
    /// </summary>
    public static void Build(Scene scene, GameHandler game)
    {
        var root = scene.CreateObject("Cut Scenes");
        // Slots run in the same order as the index each method gives to Stage, but that index only
        // sets where the stage stands; reordering the array changes which scene a slot plays
        // without moving any set.
        game.endCutScenes = new[]
        {
            VaultDoor(scene, root.Transform, 0.55f + DialogRunOn),
            Arrest(scene, root.Transform, 0.5f + DialogRunOn),
            Release(scene, root.Transform, 0.55f + DialogRunOn),
            Dawn(scene, root.Transform, 1f + DialogRunOn),
        };
    }

    /// <summary>
    /// Makes the holder for one scene and returns it with its clip attached but not playing.
    /// Callers add the set's objects afterwards, as children of the returned component's transform,
    /// so that the clip's paths resolve and switching the stage on or off covers the whole set.
    /// </summary>
    private static StagedCutScene Stage(Scene scene, Transform parent, int index, string name, Color sky, AnimationClip clip)
    {
        var stage = scene.CreateObject(name, parent);
        stage.Transform.LocalPosition = FirstStage + new Vector3(index * StageSpacing, 0f, 0f);
        var cam = scene.CreateObject(CameraName, stage.Transform).AddComponent<Camera>();
        // Not the main camera, so the player's view keeps that role; the depth of 2 ranks it above
        // the intro's extra camera, which has 1.
        cam.IsMain = false;
        cam.Depth = 2f;
        cam.ClearColor = sky;
        cam.FieldOfView = 55f;
        var anim = stage.AddComponent<ClipAnimation>();
        // Turning the stage on does not start the clip by itself; the animation is handed to
        // StagedCutScene below to be played from there.
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.DefaultClip = clip;
        var staged = stage.AddComponent<StagedCutScene>();
        staged.animation = anim;
        // Starts off, so its camera, lamps and figures take no part in play until the scene is
        // wanted.
        stage.SetActive(false);
        return staged;
    }

    /// <summary>The camera glides from one place to another, always looking at <paramref name="lookAt"/>.</summary>
    private static ClipBuilder CameraMove(string name, float seconds, Vector3 from, Vector3 to, Vector3 lookAt) =>
        ClipBuilder.Named(name).Length(seconds).Wrap(WrapMode.ClampForever).Smooth()
            .Position(CameraName, (0f, from), (seconds, to))
            .Rotation(CameraName, (0f, MathX.LookRotation(lookAt - from)), (seconds, MathX.LookRotation(lookAt - to)));

    /// <summary>
    /// The centre is local to the parent and the size is in metres, so a floor 0.3 thick centred at
    /// y = -0.15 has its top at 0. The object gets a renderer and no collider: it is scenery only.
    /// </summary>
    private static SceneObject Box(Scene scene, Transform parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = centre;
        var r = o.AddComponent<MeshRenderer>();
        // Uses the levels' own texel density, so surfaces show their textures at the same scale
        // here as in play.
        r.Mesh = MeshFactory.Box(size, LevelGeometry.TexelsPerMeter);
        r.Material = material;
        return o;
    }

    private static void Lamp(Scene scene, Transform parent, Vector3 at, Color colour, float range, float intensity)
    {
        var o = scene.CreateObject("Lamp", parent);
        o.Transform.LocalPosition = at;
        var l = o.AddComponent<PointLight>();
        l.Color = colour;
        l.Range = range;
        l.Intensity = intensity;
    }

    /// <summary>
    /// Takes the position of the feet, while the object's origin lies 1 m higher. Clip keys move
    /// that origin, so feet at (0, 0, 2) must be written as (0, 1, 2) in a Position track.
    /// </summary>
    private static SceneObject Figure(Scene scene, Transform parent, string name, NpcLook look, Vector3 feet, float yaw, bool armed)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = feet + new Vector3(0f, 1f, 0f);
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        NpcFigure.Build(o, look, 1f);
        // Has to follow NpcFigure.Build, which makes the parts searched here. The gun is hidden
        // rather than left out, and a figure without one passes through unchanged.
        if (!armed) o.Transform.Find(NpcFigure.Gun)?.Object.SetActive(false);
        return o;
    }

    // Level 8: the round vault door swings open in brushed steel under white light.
    private static StagedCutScene VaultDoor(Scene scene, Transform parent, float seconds)
    {
        // The hinge has the same zero angle at 0 and 0.4 s, which holds the door shut for a
        // moment; the swing to -105 degrees then fills the remaining 2.15 s.
        var clip = CameraMove("VaultDoor", seconds, new Vector3(-1.5f, 1.5f, -8f), new Vector3(0.4f, 1.6f, -4f), new Vector3(0f, 1.8f, 0f))
            .Euler("Hinge", (0f, Vector3.Zero), (0.4f, Vector3.Zero), (seconds, new Vector3(0f, -105f, 0f)))
            .Build();
        var staged = Stage(scene, parent, 0, "Vault Door", new Color(0.02f, 0.02f, 0.03f), clip);
        var t = staged.Transform;
        var steel = Surfaces.Get("steel");
        Box(scene, t, "Floor", new Vector3(0f, -0.15f, -4f), new Vector3(12f, 0.3f, 12f), Surfaces.Get("metal"));
        // The walls end at x = -1.6 and 1.6 and the lintel starts at y = 3.6, leaving a gap 3.2
        // wide for the door.
        Box(scene, t, "Wall left", new Vector3(-3.9f, 2.5f, 0.3f), new Vector3(4.6f, 5f, 0.6f), steel);
        Box(scene, t, "Wall right", new Vector3(3.9f, 2.5f, 0.3f), new Vector3(4.6f, 5f, 0.6f), steel);
        Box(scene, t, "Lintel", new Vector3(0f, 4.3f, 0.3f), new Vector3(3.2f, 1.4f, 0.6f), steel);
        Box(scene, t, "Vault", new Vector3(0f, 2f, 5f), new Vector3(6f, 4f, 0.4f), Surfaces.Get("brass"));
        // The door hangs on its left edge; its face is a thick steel disc with a wheel in the middle.
        var hinge = scene.CreateObject("Hinge", t);
        // The clip turns this empty object and not the door. The door's offset of +1.6 below
        // cancels the hinge's -1.6, so the disc is centred in the gap yet swings about its edge.
        hinge.Transform.LocalPosition = new Vector3(-1.6f, 1.8f, 0f);
        var door = scene.CreateObject("Door", hinge.Transform);
        door.Transform.LocalPosition = new Vector3(1.6f, 0f, 0f);
        // Tips the cylinder so that its flat face looks along z, towards the camera. The door's
        // local y thereby becomes depth, which is why the wheel's -0.35 puts it in front of the
        // face.
        door.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var disc = door.AddComponent<MeshRenderer>();
        disc.Mesh = MeshFactory.Cylinder(1.55f, 0.5f, 32, "VaultDoor");
        disc.Material = steel;
        var wheel = scene.CreateObject("Wheel", door.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        var w = wheel.AddComponent<MeshRenderer>();
        w.Mesh = MeshFactory.Cylinder(0.5f, 0.15f, 16, "VaultWheel");
        w.Material = Surfaces.Get("brass");
        Lamp(scene, t, new Vector3(0f, 4f, -3f), new Color(0.95f, 0.97f, 1f), 14f, 1.6f);
        Lamp(scene, t, new Vector3(0f, 3f, 3.5f), new Color(1f, 0.85f, 0.55f), 8f, 1.2f);
        return staged;
    }

    // Level 12: Zorelle, hands up, between two cops under the blue and red of their lights.
    private static StagedCutScene Arrest(Scene scene, Transform parent, float seconds)
    {
        // Both arms reach 150 degrees at 0.6 s, and the repeated last key keeps them up. Only the
        // right cop has a Position track: he closes in to x = 1.3, mirroring the left one, who
        // stands at -1.3.
        var clip = CameraMove("Arrest", seconds, new Vector3(3.5f, 1.4f, -4.5f), new Vector3(-1.5f, 1.8f, -4.8f), new Vector3(0f, 1.2f, 0f))
            .Euler("Zorelle/" + NpcFigure.UpperArmL, (0f, new Vector3(0f, 0f, -60f)), (0.6f, new Vector3(0f, 0f, -150f)), (seconds, new Vector3(0f, 0f, -150f)))
            .Euler("Zorelle/" + NpcFigure.UpperArmR, (0f, new Vector3(0f, 0f, 60f)), (0.6f, new Vector3(0f, 0f, 150f)), (seconds, new Vector3(0f, 0f, 150f)))
            .Position("Cop right", (0f, new Vector3(2.6f, 1f, 1.6f)), (seconds, new Vector3(1.3f, 1f, 0.9f)))
            .Build();
        var staged = Stage(scene, parent, 1, "Arrest", new Color(0.02f, 0.02f, 0.05f), clip);
        var t = staged.Transform;
        Box(scene, t, "Floor", new Vector3(0f, -0.15f, 0f), new Vector3(14f, 0.3f, 14f), Surfaces.Get("concrete"));
        Box(scene, t, "Wall", new Vector3(0f, 2f, 3f), new Vector3(14f, 4f, 0.3f), Surfaces.Get("concrete"));
        Figure(scene, t, "Zorelle", PartnerBuilder.Look, Vector3.Zero, 180f, armed: false);
        Figure(scene, t, "Cop left", EnemyKinds.Cop.Look, new Vector3(-1.3f, 0f, 0.9f), 150f, armed: true);
        // Placed at the first key of his track, allowing for the 1 m origin offset, so he does not
        // jump when the clip starts.
        Figure(scene, t, "Cop right", EnemyKinds.Cop.Look, new Vector3(2.6f, 0f, 1.6f), 215f, armed: true);
        Lamp(scene, t, new Vector3(-3f, 2.5f, -2f), new Color(0.2f, 0.35f, 1f), 9f, 1.5f);
        Lamp(scene, t, new Vector3(3f, 2.5f, -2f), new Color(1f, 0.15f, 0.15f), 9f, 1.3f);
        Lamp(scene, t, new Vector3(0f, 3.5f, -1f), new Color(0.9f, 0.9f, 0.85f), 8f, 0.6f);
        return staged;
    }

    // Level 14: the cell door swings open and Zorelle walks out.
    private static StagedCutScene Release(Scene scene, Transform parent, float seconds)
    {
        // Zorelle's repeated key holds her until 0.6 s and the door is fully open at 0.8 s. At an
        // even pace she would reach the bars at z = 0.5 around 1.6 s, well after the door has
        // cleared.
        var clip = CameraMove("Release", seconds, new Vector3(0.5f, 1.6f, -3f), new Vector3(1.5f, 1.9f, -5.5f), new Vector3(0f, 1.2f, 1f))
            .Euler("Cell door", (0f, Vector3.Zero), (0.8f, new Vector3(0f, 95f, 0f)), (seconds, new Vector3(0f, 95f, 0f)))
            .Position("Zorelle", (0f, new Vector3(0f, 1f, 2f)), (0.6f, new Vector3(0f, 1f, 2f)), (seconds, new Vector3(0.2f, 1f, -0.8f)))
            .Build();
        var staged = Stage(scene, parent, 2, "Release", new Color(0.02f, 0.03f, 0.03f), clip);
        var t = staged.Transform;
        var bars = Surfaces.Get("metal");
        Box(scene, t, "Floor", new Vector3(0f, -0.15f, 0f), new Vector3(12f, 0.3f, 12f), Surfaces.Get("tile"));
        Box(scene, t, "Back wall", new Vector3(0f, 1.5f, 3.5f), new Vector3(6f, 3f, 0.3f), Surfaces.Get("concrete"));
        // Fixed bars cover x from -2.6 to -1.4 here and from 1.4 to 2.6 in the next loop; the gap
        // between them is the doorway.
        for (int i = 0; i < 5; i++) Box(scene, t, "Bar", new Vector3(-2.6f + i * 0.3f, 1.3f, 0.5f), new Vector3(0.05f, 2.6f, 0.05f), bars);
        for (int i = 0; i < 5; i++) Box(scene, t, "Bar", new Vector3(1.4f + i * 0.3f, 1.3f, 0.5f), new Vector3(0.05f, 2.6f, 0.05f), bars);
        Box(scene, t, "Top rail", new Vector3(0f, 2.6f, 0.5f), new Vector3(6f, 0.12f, 0.1f), bars);
        // The door of bars hangs on its left post.
        var door = scene.CreateObject("Cell door", t);
        door.Transform.LocalPosition = new Vector3(-1.1f, 0f, 0.5f);
        // Parented to the door object, whose origin is the left post, so bars and rail swing as
        // one when the clip turns it.
        for (int i = 0; i < 7; i++) Box(scene, door.Transform, "Bar", new Vector3(0.1f + i * 0.3f, 1.25f, 0f), new Vector3(0.05f, 2.5f, 0.05f), bars);
        Box(scene, door.Transform, "Rail", new Vector3(1.05f, 1.2f, 0f), new Vector3(2.2f, 0.08f, 0.08f), bars);
        Figure(scene, t, "Zorelle", PartnerBuilder.Look, new Vector3(0f, 0f, 2f), 180f, armed: true);
        Lamp(scene, t, new Vector3(0f, 2.8f, 1.8f), new Color(1f, 0.92f, 0.75f), 7f, 1.3f);
        Lamp(scene, t, new Vector3(1f, 2.5f, -3f), new Color(0.6f, 0.7f, 1f), 8f, 0.8f);
        return staged;
    }

    // Level 18: out of the lobby doors at dawn, the tower behind them against a pink sky.
    private static StagedCutScene Dawn(Scene scene, Transform parent, float seconds)
    {
        // Both walkers cover 4.5 m in the same time, so the 0.3 m between them front to back stays
        // constant.
        var clip = CameraMove("Dawn", seconds, new Vector3(0f, 1.4f, -9f), new Vector3(0f, 4.5f, -13f), new Vector3(0f, 8f, 12f))
            .Position("Zorelle", (0f, new Vector3(-0.6f, 1f, 2f)), (seconds, new Vector3(-0.6f, 1f, -2.5f)))
            .Position("Partner in crime", (0f, new Vector3(0.6f, 1f, 2.3f)), (seconds, new Vector3(0.6f, 1f, -2.2f)))
            .Build();
        var staged = Stage(scene, parent, 3, "Dawn", new Color(0.95f, 0.62f, 0.52f), clip);
        var t = staged.Transform;
        Box(scene, t, "Street", new Vector3(0f, -0.15f, 0f), new Vector3(60f, 0.3f, 60f), Surfaces.Get("concrete"));
        Box(scene, t, "Tower", new Vector3(0f, 30f, 14f), new Vector3(18f, 60f, 14f), Surfaces.Get("darkmarble"));
        var glow = Material.Glow(new Color(1f, 0.85f, 0.55f));
        // Leaves some windows dark in a fixed pattern that is the same on each run. On floor 0 the
        // sums are 0, 3, 6, 9, 12 and 15, so columns 0 and 5 get no box; on floor 1 only column 1
        // (7 + 3 = 10) is skipped.
        for (int floor = 0; floor < 14; floor++)
            for (int col = 0; col < 6; col++)
                if ((floor * 7 + col * 3) % 5 != 0)
                    Box(scene, t, "Window", new Vector3(-7.5f + col * 3f, 3f + floor * 4f, 6.9f), new Vector3(1.6f, 1.8f, 0.05f), glow);
        // The tower's front face is at z = 7, so the doors at 6.95 and the windows at 6.9 stand
        // just proud of it and are not buried in the wall.
        Box(scene, t, "Doors", new Vector3(0f, 1.5f, 6.95f), new Vector3(4f, 3f, 0.05f), Surfaces.Get("glass"));
        Figure(scene, t, "Zorelle", PartnerBuilder.Look, new Vector3(-0.6f, 0f, 2f), 180f, armed: true);
        Figure(scene, t, "Partner in crime", PlayerLook, new Vector3(0.6f, 0f, 2.3f), 180f, armed: true);
        Lamp(scene, t, new Vector3(-6f, 8f, -8f), new Color(1f, 0.7f, 0.5f), 30f, 1.4f);
        Lamp(scene, t, new Vector3(4f, 3f, -4f), new Color(1f, 0.85f, 0.7f), 12f, 0.8f);
        return staged;
    }

    // The player as the others see him: a dark suit, no headgear.
    private static readonly NpcLook PlayerLook = new("Player",
        Uniform: new Color(0.12f, 0.12f, 0.14f), Trousers: new Color(0.1f, 0.1f, 0.12f),
        Skin: new Color(0.8f, 0.62f, 0.5f), Headgear: new Color(0.05f, 0.05f, 0.05f),
        Cap: false, Helmet: false, Visor: false, Vest: false, LongGun: false,
        HitPoints: 100f, Damage: 0f, BurstShots: 0, RandomShots: 0);
}

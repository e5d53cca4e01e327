using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Menus;

/// <summary>
/// The banking hall of the first level behind the main menu: its walls, pillars, counters, lamps and
/// fog, with nobody in it, and a camera that drifts slowly through it. The hall stands well behind the
/// gun shop's turntable, so the shop's camera never sees it.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Where the hall's origin stands in the menu scene: behind the turntable's camera, out of its sight.</summary>
    public static readonly Vector3 HallOffset = new(0f, 0f, -100f);
    public const int HallLevel = 0;

    /// <summary>Builds the hall and hands the scene's camera to a drift over it, except while <paramref name="stage"/> shows.</summary>
    public static SceneObject Build(Scene scene, Camera camera, SceneObject stage)
    {
        var level = LevelLibrary.Load(HallLevel);
        var root = scene.CreateObject("Backdrop Hall");
        root.Transform.Position = HallOffset;
        // Nobody walks here: the walls and lamps, not the navigation.
        var geometry = LevelGeometry.Bake(level, navigation: false);
        LevelBuilder.BuildGeometry(scene, scene.CreateObject("Geometry", root.Transform).Transform, geometry);
        var lights = scene.CreateObject("Lights", root.Transform).Transform;
        LevelBuilder.BuildLights(scene, lights, level);
        foreach (var sign in level.Signs) Props.PropTemplates.MakeExitSign(scene, lights, sign);

        var lighting = scene.TryService<SceneLighting>();
        if (lighting == null) { lighting = new SceneLighting(); scene.SetService(lighting); }
        lighting.Ambient = level.Ambient;
        lighting.FogColor = level.FogColor;
        lighting.FogDensity = level.FogDensity;
        camera.ClearColor = level.FogColor;

        var drift = camera.Object.AddComponent<MenuCameraDrift>();
        drift.Stage = stage;
        drift.Origin = HallOffset;
        return root;
    }
}

/// <summary>
/// Drifts the menu camera through the hall on a slow loop of unrelated periods, so the view never
/// quite repeats; while the gun shop's turntable shows, the camera stands in front of it instead.
/// </summary>
public sealed class MenuCameraDrift : Component
{
    public SceneObject? Stage;
    public Vector3 Origin;
    // A little above the turntable, looking down onto its plinth.
    public Vector3 StagePosition = new(0f, 0.55f, -3.2f);
    public Vector3 StageLookAt = new(0f, 0.05f, 0f);
    public float StageFieldOfView = 50f;
    public float HallFieldOfView = 62f;

    /// <summary>The camera's place and aim in the hall, <paramref name="t"/> seconds into the drift (hall coordinates).</summary>
    public static (Vector3 Position, Vector3 LookAt) Pose(float t)
    {
        const float Tau = MathF.PI * 2f;
        var position = new Vector3(
            MathF.Sin(t * Tau / 70f) * 5.5f,
            2.6f + MathF.Sin(t * Tau / 43f) * 0.5f,
            -12.5f + MathF.Sin(t * Tau / 53f + 1f) * 2.5f);
        var lookAt = new Vector3(MathF.Sin(t * Tau / 91f) * 3f, 2.4f + MathF.Sin(t * Tau / 61f) * 0.6f, 8f);
        return (position, lookAt);
    }

    private Camera? _camera;

    protected override void BeforeFirstFrame() => _camera = Object.GetComponent<Camera>();

    protected override void LateInFrame()
    {
        if (_camera is not { } camera) return;
        if (Stage != null && Stage.ActiveInHierarchy)
        {
            Transform.Position = StagePosition;
            Transform.Rotation = MathX.LookRotation(StageLookAt - StagePosition);
            camera.FieldOfView = StageFieldOfView;
            return;
        }
        // Real time, so a paused or slowed clock does not stop the hall.
        var (position, lookAt) = Pose(Clock.RealTime);
        Transform.Position = Origin + position;
        Transform.Rotation = MathX.LookRotation(lookAt - position);
        camera.FieldOfView = HallFieldOfView;
    }
}

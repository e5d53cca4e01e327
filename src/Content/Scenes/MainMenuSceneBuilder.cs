using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Scenes;

/// <summary>
/// The main menu: behind the panels, the banking hall at night seen by a camera that drifts slowly
/// between the pillars. The panels themselves come from the front end's menu builder.
/// </summary>
public sealed class MainMenuSceneBuilder : ISceneBuilder
{
    public const int BackdropLevel = 0;

    public object? Prepare(Action<float> progress)
    {
        var level = LevelLibrary.Load(BackdropLevel);
        var geometry = LevelGeometry.Bake(level);
        progress(1f);
        return (level, geometry);
    }

    public void Build(Scene scene, object? prepared)
    {
        var (level, geometry) = prepared is (LevelData l, LevelGeometry g) ? (l, g) : ((LevelData, LevelGeometry))Prepare(_ => { })!;
        var backdrop = scene.CreateObject("Backdrop");
        // Only the building: the guards and the rest stay out of the menu.
        var hall = new LevelData { FileName = level.FileName, Index = level.Index, Ambient = level.Ambient, FogColor = level.FogColor, FogDensity = level.FogDensity };
        hall.Lights.AddRange(level.Lights);
        LevelBuilder.Build(scene, backdrop.Transform, hall, geometry);

        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.ClearColor = level.FogColor;
        var drift = cam.AddComponent<ClipAnimation>();
        var clip = ClipBuilder.Named("MenuDrift").Wrap(WrapMode.PingPong).Smooth()
            .Position("", (0f, new Vector3(-5f, 2.2f, -15f)), (20f, new Vector3(5f, 3.2f, 2f)))
            .Euler("", (0f, new Vector3(4f, 20f, 0f)), (20f, new Vector3(8f, -15f, 0f)))
            .Build();
        drift.AddClip(clip);
        drift.DefaultClip = clip;
        // needs MainMenuBuilder: the menu panels, the level selection, the shops and the loading overlay
    }
}

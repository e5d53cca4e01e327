using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.characters;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// Sits on the root of one level layout. Only the chosen level's layout is active, so when it comes
/// on it hands its navigation mesh, its air and its light to the scene.
/// </summary>
public sealed class LevelLayout : Component
{
    public LevelData? Data;
    public NavMesh? NavMesh;
    public IReadOnlyList<Vector3>? Cover;

    protected override void OnEnabled()
    {
        if (NavMesh != null) Scene.Service<Navigation>().Mesh = NavMesh;
        // Guards' hiding places come with the layout, none held yet.
        if (Cover != null) Scene.SetService(new CoverPoints(Cover));
        if (Data == null) return;
        var lighting = Scene.TryService<SceneLighting>();
        if (lighting == null) { lighting = new SceneLighting(); Scene.SetService(lighting); }
        lighting.Ambient = Data.Ambient;
        lighting.FogColor = Data.FogColor;
        lighting.FogDensity = Data.FogDensity;
    }

    // A layout whose file could not be read says why, on screen, instead of leaving an empty room.
    protected override void OnInterfacePass()
    {
        if (Data?.LoadError is not { } error || Runtime.TryService<DrawList2D>() is not { } draw) return;
        draw.Rect(new Vector2(40f, 40f), new Vector2(1200f, 110f), new Color(0f, 0f, 0f, 0.75f));
        draw.Text("This level could not be loaded:\n" + error, new Vector2(60f, 55f), new Vector2(1160f, 90f), 24f, Color.White);
    }
}

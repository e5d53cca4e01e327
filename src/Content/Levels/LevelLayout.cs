using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// Sits on the root of one level layout. Only the chosen level's layout is active, so when it comes
/// on it hands its navigation mesh, its air and its light to the scene.
/// </summary>
public sealed class LevelLayout : Component
{
    public LevelData? Data;
    public NavMesh? NavMesh;

    protected override void OnEnabled()
    {
        if (NavMesh != null) Scene.Service<Navigation>().Mesh = NavMesh;
        if (Data == null) return;
        var lighting = Scene.TryService<SceneLighting>();
        if (lighting == null) { lighting = new SceneLighting(); Scene.SetService(lighting); }
        lighting.Ambient = Data.Ambient;
        lighting.FogColor = Data.FogColor;
        lighting.FogDensity = Data.FogDensity;
    }
}

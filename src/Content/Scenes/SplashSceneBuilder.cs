using Vaultbreak.Engine.Core;

namespace Vaultbreak.Content.Scenes;

public sealed class SplashSceneBuilder : ISceneBuilder
{
    public void Build(Scene scene, object? prepared)
    {
        // needs the game's builders; filled in as they land
        scene.CreateObject("Splash");
    }
}

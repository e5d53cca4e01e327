using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.state;

/// <summary>First scene: loads the scene named in <see cref="sceneToLoad"/> at once.</summary>
public class SplashVideo : Component
{
    public string sceneToLoad = "MainMenu";

    protected override void BeforeFirstFrame() => Runtime.Scenes.Load(sceneToLoad);
}

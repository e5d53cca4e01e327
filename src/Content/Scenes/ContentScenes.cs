using Vaultbreak.Engine.Core;

namespace Vaultbreak.Content.Scenes;

/// <summary>The build table: 0 the splash, 1 "MainMenu", 2 "GamePlay".</summary>
public static class ContentScenes
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int GamePlay = 2;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Splash, "Splash", new SplashSceneBuilder());
        runtime.Scenes.Register(MainMenu, "MainMenu", new MainMenuSceneBuilder());
        runtime.Scenes.Register(GamePlay, "GamePlay", new GamePlaySceneBuilder());
    }
}

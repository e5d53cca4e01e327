using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Scenes;

/// <summary>
/// How a run begins: at the splash, or straight in a level (the host's --level), or in a layout read
/// from a file that takes the place of the shipped one with its index (--level-file).
/// </summary>
public sealed record ContentStart(int? Level = null, bool Autoplay = false, bool AutoplayIdle = false, LevelData? LevelFile = null);

/// <summary>The build table: 0 the splash, 1 "MainMenu", 2 "GamePlay".</summary>
public static class ContentScenes
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int GamePlay = 2;

    public static void Register(Runtime runtime) => Register(runtime, new ContentStart());

    /// <param name="headStart">Work for the first scene begun before the window opened (see <see cref="ContentHeadStart"/>).</param>
    public static void Register(Runtime runtime, ContentStart start, ContentHeadStart? headStart = null)
    {
        runtime.SetService(start);
        // The game's widgets need the interface running, headless too.
        UiSystem.Of(runtime);
        runtime.Scenes.Register(Splash, "Splash", new SplashSceneBuilder());
        runtime.Scenes.Register(MainMenu, "MainMenu", new MainMenuSceneBuilder());
        runtime.Scenes.Register(GamePlay, "GamePlay", new GamePlaySceneBuilder(start.LevelFile, headStart));
        if ((start.LevelFile?.Index ?? start.Level) is { } level)
        {
            MyGameConstants.currentLevel = level;
            runtime.Scenes.StartWith(GamePlay);
        }
        else runtime.Scenes.StartWith(Splash);
    }
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.Tests;

/// <summary>A runtime with one scene built by the test, stepped at 60 frames per second.</summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld(Action<Scene>? build = null, int seed = 1, string sceneName = "Test")
    {
        Runtime = new Runtime(seed);
        Runtime.Scenes.Register(0, sceneName, new DelegateSceneBuilder(s => build?.Invoke(s)));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public Scene Scene => Runtime.Scene!;
    public void Step(int frames = 1) => Loop.Step(frames);
    public void StepSeconds(float seconds) => Loop.StepSeconds(seconds);
    public void Dispose() => Runtime.Dispose();
}

/// <summary>Tests that touch the game's static state (facade, reminder service, profile) run one at a time.</summary>
[CollectionDefinition("static game state", DisableParallelization = true)]
public sealed class StaticStateCollection { }

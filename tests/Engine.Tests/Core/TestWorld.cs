/*
 * Gives the engine tests a ready world and a component that records its lifecycle. TestWorld
 * registers and starts its scene before it creates the loop, so Scene can be used once the
 * constructor returns. It owns the runtime, and disposing the world disposes that too.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

/// <summary>A runtime with one empty scene, stepped at a fixed frame time.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, float frameTime = 1f / 60f, Action<Scene>? build = null)
    {
        Runtime = new Runtime(seed);
        Runtime.Scenes.Register(0, "Test", new DelegateSceneBuilder(s => build?.Invoke(s)));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    /// <summary>
    /// Read from the runtime on each use, so it follows a scene change.
    /// </summary>
    public Scene Scene => Runtime.Scene!;
    public Clock Clock => Runtime.Clock;

    public void Step(int frames = 1) => Loop.Step(frames);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list. Assign one list to several recorders to see their
    /// calls in a single order.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string what) => Journal.Add($"{Label}:{what}");
    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void BeforeFirstFrame() => Note("first");
    protected override void EveryPhysicsStep() => Note("physics");
    protected override void EveryFrame() => Note("frame");
    protected override void LateInFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}

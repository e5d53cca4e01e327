/*
 * Installs input, and audio if an output is given, before scene 0 starts, so those services exist
 * when the test's build callback runs. The scene is built by the time the constructor returns, but
 * layout, input and drawing advance only through Step.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Engine.Tests.Media;

/// <summary>A headless runtime with scripted input and one scene built by the test.</summary>
internal sealed class MediaWorld
{
    public MediaWorld(Action<Scene>? build = null, float frameTime = 1f / 60f, IAudioOutput? output = null)
    {
        // The fixed seed makes runs repeatable.
        Runtime = new Runtime(seed: 1);
        Input = new ScriptedInputSource();
        InputState.Install(Runtime, Input);
        if (output != null) AudioSystem.Install(Runtime, output);
        Runtime.Scenes.Register(0, "Test", new DelegateSceneBuilder(s => build?.Invoke(s)));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public ScriptedInputSource Input { get; }
    public Scene Scene => Runtime.Scene!;
    public InputState State => Runtime.Service<InputState>();

    public void Step(int frames = 1) => Loop.Step(frames);
}

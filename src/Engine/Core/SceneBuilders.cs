namespace Vaultbreak.Engine.Core;

/// <summary>A scene builder made from a delegate; handy for tests and small scenes.</summary>
public sealed class DelegateSceneBuilder : ISceneBuilder
{
    private readonly Action<Scene> _build;
    private readonly Func<Action<float>, object?>? _prepare;

    public DelegateSceneBuilder(Action<Scene> build, Func<Action<float>, object?>? prepare = null)
    {
        _build = build;
        _prepare = prepare;
    }

    public object? Prepare(Action<float> progress) => _prepare?.Invoke(progress);
    public void Build(Scene scene, object? prepared) => _build(scene);
}

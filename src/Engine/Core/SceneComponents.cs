namespace Vaultbreak.Engine.Core;

/// <summary>
/// Every component of one type in a scene, on active and inactive objects alike, gathered again only
/// when the scene's objects or their components have changed: for code that looks at them every
/// frame, where searching the whole scene each time would cost more than the looking. Callers skip
/// the ones whose object is switched off or that were destroyed this frame.
/// </summary>
public sealed class SceneComponents<T> where T : Component
{
    private readonly List<T> _all = new();
    private Scene? _scene;
    private int _version;

    public IReadOnlyList<T> In(Scene scene)
    {
        if (scene != _scene || scene.ObjectsVersion != _version)
        {
            _all.Clear();
            scene.FindAllComponents(_all);
            _scene = scene;
            _version = scene.ObjectsVersion;
            Gathered++;
        }
        return _all;
    }

    /// <summary>How many times the scene was searched.</summary>
    public int Gathered { get; private set; }

    /// <summary>Whether a gathered component is one a search of the active objects would find now.</summary>
    public static bool Live(T c) => !c.IsDestroyed && c.Object.ActiveInHierarchy;
}

namespace Vaultbreak.Engine.Rendering;

/// <summary>
/// What a scene has to draw: the enabled renderers, cameras and lights. Components join when
/// enabled and leave when disabled, so the renderer never walks the object tree.
/// </summary>
public sealed class RenderWorld
{
    public readonly Registry<MeshRenderer> Renderers = new();
    public readonly Registry<Camera> Cameras = new();
    public readonly Registry<PointLight> Lights = new();

    /// <summary>The enabled camera marked main with the lowest depth, or else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.IsMain && (best == null || c.Depth < best.Depth)) best = c;
            }
            return best ?? (Cameras.Count > 0 ? Cameras[0] : null);
        }
    }
}

/// <summary>A list with O(1) removal; members keep their own slot.</summary>
public sealed class Registry<T> where T : class, IRegistered
{
    private T[] _items = new T[64];

    public int Count { get; private set; }
    /// <summary>Changes whenever a member joins or leaves (renderers rebuild batches from it).</summary>
    public int Version { get; private set; }
    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.Slot = Count;
        _items[Count++] = item;
        Version++;
    }

    public void Remove(T item)
    {
        int s = item.Slot;
        if (s < 0 || s >= Count || !ReferenceEquals(_items[s], item)) return;
        var last = _items[--Count];
        _items[s] = last;
        last.Slot = s;
        _items[Count] = null!;
        item.Slot = -1;
        Version++;
    }
}

public interface IRegistered
{
    int Slot { get; set; }
}

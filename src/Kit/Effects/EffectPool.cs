using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Effects;

/// <summary>
/// A ring of copies of one template, reused oldest first, so that steady fire creates no new objects.
/// A reused copy is switched off and on again, which restarts whatever it carries.
/// </summary>
public sealed class EffectPool
{
    private readonly SceneObject?[] _items;
    private int _next;

    public EffectPool(SceneObject template, int capacity)
    {
        Template = template;
        _items = new SceneObject?[Math.Max(1, capacity)];
    }

    public SceneObject Template { get; }
    public int Capacity => _items.Length;

    public SceneObject Spawn(Component owner, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ref var slot = ref _items[_next];
        _next = (_next + 1) % _items.Length;
        // A copy dies with a destroyed parent (a broken door); make a fresh one then.
        if (slot == null || !slot.IsAlive) slot = owner.Copy(Template, position, rotation);
        else
        {
            slot.SetActive(false);
            if (slot.Transform.Parent != null) slot.Transform.SetParent(null, false);
            slot.Transform.SetPositionAndRotation(position, rotation);
        }
        if (parent != null && parent.Object.IsAlive) slot.Transform.SetParent(parent, true);
        slot.SetActive(true);
        return slot;
    }
}

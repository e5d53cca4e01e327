using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// Base of every collider; its layer is its object's layer. A collider joins its scene's physics
/// world while it is enabled and active, and follows its transform (or its rigid body's).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and never blocks bodies or movers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    internal bool RegisteredAsTrigger;

    internal BodyLink? Link;
    internal List<RigidBodyShape> Shapes = new();
    // The shapes of the last registration, kept while the collider is off so that switching it back on
    // with the same size and place in its body reuses them instead of building new ones.
    internal List<RigidBodyShape> SpareShapes = new();
    internal Vector3 BuiltScale, BuiltOffset;
    internal Quaternion BuiltRotation;
    internal int BuiltSettings = -1;
    /// <summary>Grows with every change of a shape setting.</summary>
    internal int SettingsVersion;
    internal int Id;

    /// <summary>The rigid body that carries this collider, if any (its own object's or a parent's).</summary>
    public RigidBody? AttachedBody => Link?.Component;

    /// <summary>World-space bounding box; empty at the object's position while not in the world.</summary>
    public Aabb Bounds
    {
        get
        {
            if (Link == null || Shapes.Count == 0) { var p = Transform.Position; return new Aabb(p, p); }
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, b, out box);
            }
            return box.ToAabb();
        }
    }

    protected override void OnEnabled()
    {
        if (Object.Scene is { } s) s.Physics.Register(this);
    }

    protected override void OnDisabled()
    {
        if (Object.Scene is { } s) s.Physics.Unregister(this);
    }

    protected override void OnCopied(CopyMap map)
    {
        // Runtime links belong to the original; the copy gets its own when it is enabled.
        Link = null;
        Id = 0;
        Shapes.Clear();
        SpareShapes.Clear();
        BuiltSettings = -1;
    }

    /// <summary>
    /// Adds this collider's shapes, placed in the body's frame: <paramref name="offset"/> and
    /// <paramref name="rotation"/> place the collider's object in the body, <paramref name="scale"/>
    /// is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Shape settings changed: a collider already in the world is rebuilt at once.</summary>
    private protected void ShapeChanged()
    {
        SettingsVersion++;
        if (Link != null && Object?.Scene is { } s) s.Physics.Refresh(this);
    }

    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ShapeChanged();
    }
}

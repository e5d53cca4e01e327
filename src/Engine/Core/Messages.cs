/*
 * Delivers a named message to the components of one object, of it and its ancestors, or of its
 * whole subtree. Send and Broadcast choose the objects, and Deliver finds each component's method
 * through the shared cache and invokes it by reflection. Whether anything received the message is
 * gathered along the way, so a missing receiver is logged once per call, against the starting
 * object.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vaultbreak.Engine.Core;

/// <summary>Calls methods by name on an object's components; methods are looked up once per type.</summary>
internal static class Messages
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched only once per name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>
    /// Walks from the most derived type up and stops before Component, so a subclass's method wins
    /// over its base's. Overloads with two or more parameters are passed over.
    /// </summary>
    private static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // Asked by name: listing every method of every type on the way filled the runtime's method tables
        // whole (about 50 KB the first time a message reached a new kind of object, in the middle of a fight).
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var member in t.GetMember(key.Item2, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (member is MethodInfo m && m.GetParameters().Length <= 1) return m;
        }
        return null;
    });

    public static void Send(SceneObject target, string method, object? argument, bool requireReceiver, bool upwards)
    {
        bool received = false;
        for (var t = target.Transform; t != null; t = upwards ? t.Parent : null)
        {
            received |= Deliver(t.Object, method, argument);
            if (!upwards) break;
        }
        if (!received && requireReceiver) Report(target, method);
    }

    public static void Broadcast(SceneObject target, string method, object? argument, bool requireReceiver)
    {
        bool received = BroadcastInner(target, method, argument);
        if (!received && requireReceiver) Report(target, method);
    }

    private static bool BroadcastInner(SceneObject o, string method, object? argument)
    {
        bool received = Deliver(o, method, argument);
        // Iterates a copy, because a handler may add or remove children.
        foreach (var c in o.Transform.Children.ToArray()) received |= BroadcastInner(c.Object, method, argument);
        return received;
    }

    private static bool Deliver(SceneObject o, string method, object? argument)
    {
        // Only this object is skipped; the callers still go on to its parents or children.
        if (!o.ActiveInHierarchy) return false;
        bool received = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), method);
            if (m == null) continue;
            // Set before the call, so a handler that throws still counts as a receiver.
            received = true;
            try
            {
                var ps = m.GetParameters();
                // A parameterless method ignores the argument; a null sent to an int parameter
                // arrives as 0.
                m.Invoke(c, ps.Length == 0 ? null : new[] { argument ?? DefaultOf(ps[0].ParameterType) });
            }
            catch (TargetInvocationException ex)
            {
                o.Scene?.Runtime.Log.Exception(ex.InnerException ?? ex, $"message '{method}' to {c.GetType().Name} on '{o.Name}'");
            }
        }
        return received;
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static void Report(SceneObject target, string method) =>
        target.Scene?.Runtime.Log.Error($"Message '{method}' sent to '{target.Name}' found no receiver.");
}

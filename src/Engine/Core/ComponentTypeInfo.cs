/*
 * Finds by reflection which of the four per-frame callbacks a component type overrides, and caches
 * the answer per type so later lookups skip the reflection. Phase values index the Overrides
 * array, so the two must change together.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vaultbreak.Engine.Core;

internal enum Phase { Physics = 0, Frame = 1, Late = 2, Interface = 3 }

/// <summary>Which per-frame callbacks a component type really overrides (so empty ones cost nothing).</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool[] Overrides = new bool[4];

    public static ComponentTypeInfo Get(Type t) => Cache.GetOrAdd(t, static type => new ComponentTypeInfo(type));

    private ComponentTypeInfo(Type t)
    {
        Overrides[(int)Phase.Physics] = Overridden(t, "EveryPhysicsStep");
        Overrides[(int)Phase.Frame] = Overridden(t, "EveryFrame");
        Overrides[(int)Phase.Late] = Overridden(t, "LateInFrame");
        Overrides[(int)Phase.Interface] = Overridden(t, "OnInterfacePass");
    }

    private static bool Overridden(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's, which rules out an unrelated method hiding the
        // callback under the same name; the declaring type must not be, which rules out the
        // inherited empty body.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/*
 * Turns a text path to a float inside a component into a pair of delegates built from expression
 * trees. PoseBlender asks TypeMatches whether a component fits a curve's type name, then gives its
 * runtime type to Find, which keeps the outcome in a static cache. On a miss, Build checks the
 * path step by step and compiles both delegates. Reflection and compilation thus happen while
 * binding, and the per-frame write only invokes the setter.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Animation;

/// <summary>A compiled getter and setter for a float member of a component type.</summary>
internal sealed class FloatAccessor
{
    public FloatAccessor(Func<Component, float> get, Action<Component, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<Component, float> Get { get; }
    public Action<Component, float> Set { get; }
}

/// <summary>
/// Resolves "Field", "Property" or "Struct.Member" paths on component types to compiled accessors,
/// once per type and path, so that per-frame writes neither reflect nor box.
/// </summary>
internal static class MemberAccessors
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Null is stored too, so a path that failed to resolve is not searched again. Threads missing
    /// the same key together may each run Build, but one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FloatAccessor?> Cache = new();

    public static FloatAccessor? Find(Type componentType, string memberPath) =>
        Cache.GetOrAdd((componentType, memberPath), static key => Build(key.Item1, key.Item2));

    private static FloatAccessor? Build(Type type, string path)
    {
        var parts = path.Split('.');
        var members = new MemberInfo[parts.Length];
        var current = type;
        for (int i = 0; i < parts.Length; i++)
        {
            var m = FindMember(current, parts[i]);
            if (m == null) return null;
            var memberType = TypeOf(m);
            bool last = i == parts.Length - 1;
            // The leaf must be exactly a float and each step before it a struct, so a path through
            // a class-typed member gives null.
            if (last ? memberType != typeof(float) : !memberType.IsValueType) return null;
            // Checked on each step, not just the leaf, because the setter assigns every enclosing
            // struct back.
            if (!CanWrite(m)) return null;
            // A struct reached through a property must be read back before the write.
            if (!last && m is PropertyInfo p && !p.CanRead) return null;
            members[i] = m;
            current = memberType;
        }

        var comp = Expression.Parameter(typeof(Component), "c");
        var value = Expression.Parameter(typeof(float), "v");
        var typed = Expression.Convert(comp, type);

        Expression getter = typed;
        foreach (var m in members) getter = Expression.MakeMemberAccess(getter, m);
        var get = Expression.Lambda<Func<Component, float>>(getter, comp).Compile();

        // Setting through value-type members: copy out each struct, set the leaf, write the copies back.
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var owner = Expression.Variable(type, "o");
        locals.Add(owner);
        body.Add(Expression.Assign(owner, typed));
        Expression holder = owner;
        var holders = new List<Expression> { owner };
        for (int i = 0; i < members.Length - 1; i++)
        {
            var tmp = Expression.Variable(TypeOf(members[i]), "s" + i);
            locals.Add(tmp);
            body.Add(Expression.Assign(tmp, Expression.MakeMemberAccess(holder, members[i])));
            holder = tmp;
            holders.Add(tmp);
        }
        body.Add(Expression.Assign(Expression.MakeMemberAccess(holder, members[^1]), value));
        // Innermost first, so each copy is complete before its parent takes it: "A.B.C" runs s0 =
        // o.A, s1 = s0.B, s1.C = v, s0.B = s1, o.A = s0.
        for (int i = members.Length - 2; i >= 0; i--)
            body.Add(Expression.Assign(Expression.MakeMemberAccess(holders[i], members[i]), holders[i + 1]));
        var set = Expression.Lambda<Action<Component, float>>(Expression.Block(locals, body), comp, value).Compile();
        return new FloatAccessor(get, set);
    }

    /// <summary>
    /// Climbs one level at a time because reflection on a derived type leaves out its base classes'
    /// private fields. The nearest declaration wins.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f != null) return f;
            var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    private static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static bool CanWrite(MemberInfo m) => m is FieldInfo f ? !f.IsInitOnly && !f.IsLiteral : ((PropertyInfo)m).CanWrite;

    /// <summary>
    /// A null name accepts any type. Base class names match as well, but the walk stops before
    /// Component itself.
    /// </summary>
    public static bool TypeMatches(Type type, string? name)
    {
        if (name == null) return true;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }
}

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// Maps objects, transforms and components of a template tree to their copies. It holds only while
/// the copy is being made (in <c>OnCopied</c>): its table is emptied and used again afterwards.
/// </summary>
public sealed class CopyMap
{
    internal readonly Dictionary<object, object> Map;

    internal CopyMap(Dictionary<object, object> map) => Map = map;

    public T? Lookup<T>(T? original) where T : class =>
        original != null && Map.TryGetValue(original, out var copy) ? (T)copy : original;
}

/// <summary>
/// Deep copies of object trees. Each component is copied field by field; fields that point into
/// the copied tree (objects, transforms, components, and arrays or lists of them) are pointed
/// at the copies; arrays and lists are copied so that the copy can change them alone; other
/// references (meshes, clips, sounds) are shared.
/// </summary>
internal static class Copying
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // The table of the last copy, emptied, for the next one: a spawner copies the same template again and
    // again, and a new table each time was a tenth of what a copied NPC cost. Taken while in use, so a
    // copy made while another is being made gets its own.
    [ThreadStatic] private static Dictionary<object, object>? _spareTable;

    public static SceneObject CopyTree(SceneObject template)
    {
        int objects = 0, components = 0;
        Count(template, ref objects, ref components);
        var table = _spareTable ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareTable = null;
        // Sized for the whole tree up front: grown entry by entry, a figure's map left its smaller tables behind as garbage.
        table.EnsureCapacity(2 * objects + components);
        var map = new CopyMap(table);
        var root = CopyObject(template, null, map);
        ForEachCopy(template, map, static (copy, m) => Remap(copy, m));
        ForEachCopy(template, map, static (copy, m) => copy.CallOnCopied(m));
        // Emptied so that it holds on to neither the template nor the copy.
        table.Clear();
        _spareTable = table;
        return root;
    }

    // Objects (each with its transform) and components of the tree, to size the map once.
    private static void Count(SceneObject src, ref int objects, ref int components)
    {
        objects++;
        components += src.Components.Count;
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i].Object, ref objects, ref components);
    }

    private static SceneObject CopyObject(SceneObject src, Transform? parent, CopyMap map)
    {
        var dst = new SceneObject(src.Name, src.Components.Count, src.Transform.Children.Count);
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map.Map[src] = dst;
        map.Map[src.Transform] = dst.Transform;
        // By index: a foreach over the read-only lists would box an enumerator per object.
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var copy = (Component)CloneMethod.Invoke(c, null)!;
            copy.ResetForCopy();
            dst.AddComponent(copy);
            map.Map[c] = copy;
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++) CopyObject(children[i].Object, dst.Transform, map);
        return dst;
    }

    // The copied components in the order of the template's tree, every one remapped before any hears it was copied.
    private static void ForEachCopy(SceneObject src, CopyMap map, Action<Component, CopyMap> action)
    {
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
            if (map.Map.TryGetValue(components[i], out var copy)) action((Component)copy, map);
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++) ForEachCopy(children[i].Object, map, action);
    }

    private static void Remap(Component copy, CopyMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, CopyMap map)
    {
        if (value is SceneObject or Transform or Component)
            return map.Map.TryGetValue(value, out var copy) ? copy : value;
        if (value is Array arr && arr.Rank == 1)
        {
            var copyArr = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (!et.IsValueType && et != typeof(string))
                for (int i = 0; i < copyArr.Length; i++)
                    if (copyArr.GetValue(i) is { } item) copyArr.SetValue(MapValue(item, map), i);
            return copyArr;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copyList = ListCopier(value.GetType())(list);
            // Items of a value type (or strings) cannot point into the tree; only references are mapped,
            // by index, so no enumerator is boxed.
            var et = value.GetType().GetGenericArguments()[0];
            if (!et.IsValueType && et != typeof(string))
                for (int i = 0; i < copyList.Count; i++)
                    if (copyList[i] is { } item) copyList[i] = MapValue(item, map);
            return copyList;
        }
        return value;
    }

    // A list copied at its own size by its typed constructor: made through reflection for each list,
    // the copy cost more than the list, and every item of a value type was boxed on the way.
    private static readonly ConcurrentDictionary<Type, Func<IList, IList>> ListCopiers = new();
    private static readonly MethodInfo CopyListMethod = typeof(Copying).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Func<IList, IList> ListCopier(Type listType) => ListCopiers.GetOrAdd(listType, static t =>
        CopyListMethod.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<IList, IList>>());

    private static IList CopyList<T>(IList source) => new List<T>((List<T>)source);

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var result = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // Value fields stay as the clone copied them (references inside a struct are not followed);
                // reading each one would only box it.
                if (!f.FieldType.IsValueType) result.Add(f);
        return result.ToArray();
    });
}

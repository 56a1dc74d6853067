using System.Collections;
using System.Reflection;

namespace Timberline.Core.Scenes;

/// <summary>
/// Copies a node tree with its components. Fields that point into the copied tree (nodes,
/// components, and lists or arrays of them) are redirected to the copies; lists, dictionaries, sets
/// and queues are copied, so no copy adds to its template's; everything else is shared.
/// </summary>
internal static class NodeCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneNode Clone(SceneNode template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, map);
        foreach (var (orig, dup) in map)
        {
            if (orig is Component oc && dup is Component dc)
            {
                Remap(dc, map);
                dc.CallCloned(oc);
            }
        }
        return copy;
    }

    private static SceneNode CopyTree(SceneNode src, SceneNode? parent, Dictionary<object, object> map)
    {
        var n = new SceneNode(src.Name) { Tag = src.Tag, Layer = src.Layer, KeepAlive = false };
        if (!src.ActiveSelf) n.SetActive(false);
        n.LocalPosition = src.LocalPosition;
        n.LocalRotation = src.LocalRotation;
        n.LocalScale = src.LocalScale;
        map[src] = n;
        if (parent is not null) n.SetParent(parent, false);
        foreach (var c in src.components)
        {
            if (c.Destroyed) continue;
            var dc = c.CloneShallow();
            dc.Node = n;
            n.components.Add(dc);
            map[c] = dc;
        }
        foreach (var child in src.Children) CopyTree(child, n, map);
        return n;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            if (v is SceneNode || v is Component)
            {
                if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
            }
            else if (v is Array arr && IsNodeish(arr.GetType().GetElementType()!))
            {
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                {
                    var e = na.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                }
                f.SetValue(c, na);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Each copy gets its own list (a shared one would collect every copy's entries in the
                // template for good); entries that are nodes of the tree point to their copies.
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool nodeish = IsNodeish(v.GetType().GetGenericArguments()[0]);
                foreach (var e in list) nl.Add(nodeish && e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, nl);
            }
            else if (v.GetType().IsGenericType && OwnCopy(v.GetType()) is { } copyOf)
            {
                f.SetValue(c, copyOf(v));
            }
        }
    }

    private static readonly Dictionary<Type, Func<object, object>?> copiers = new();

    /// <summary>How a copy gets its own dictionary, set or queue with the template's entries (and comparer); null for other types.</summary>
    private static Func<object, object>? OwnCopy(Type t)
    {
        if (copiers.TryGetValue(t, out var known)) return known;
        var def = t.GetGenericTypeDefinition();
        Func<object, object>? copy = null;
        if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>))
        {
            var args = t.GetGenericArguments();
            var source = def == typeof(Dictionary<,>) ? typeof(IDictionary<,>).MakeGenericType(args) : typeof(IEnumerable<>).MakeGenericType(args);
            var comparerType = typeof(IEqualityComparer<>).MakeGenericType(args[0]);
            var ctor = t.GetConstructor(new[] { source, comparerType })!;
            var comparer = t.GetProperty("Comparer")!;
            copy = v => ctor.Invoke(new[] { v, comparer.GetValue(v) });
        }
        else if (def == typeof(Queue<>))
        {
            var ctor = t.GetConstructor(new[] { typeof(IEnumerable<>).MakeGenericType(t.GetGenericArguments()) })!;
            copy = v => ctor.Invoke(new[] { v });
        }
        copiers[t] = copy;
        return copy;
    }

    private static bool IsNodeish(Type t) => typeof(SceneNode).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(Fields | BindingFlags.DeclaredOnly));
        fs = list.ToArray();
        fieldCache[t] = fs;
        return fs;
    }
}

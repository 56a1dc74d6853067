using System.Collections;
using System.Reflection;

namespace Timberline.Core.Scenes;

/// <summary>
/// Copies a node tree with its components. Fields that point into the copied tree (nodes,
/// components, and lists or arrays of them) are redirected to the copies; everything else is shared.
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
            else if (v is IList list && v.GetType().IsGenericType && IsNodeish(v.GetType().GetGenericArguments()[0]))
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, nl);
            }
        }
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

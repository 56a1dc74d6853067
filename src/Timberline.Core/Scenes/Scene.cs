/*
 * Holds the node trees of a loaded scene and drives the life cycle of their components. A
 * component is registered in pending when it arrives and is awakened at once if its node is
 * active, or by AwakenAll when a load ends. Flush moves pending into components, which RunStarts
 * and RunPass walk, so per-frame callbacks come only after the start. Destroy just queues a node;
 * ApplyRemovals does the teardown. A component whose callback throws is marked Faulted and gets no
 * further life-cycle calls, unless RethrowExceptions lets the exception through.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Timberline.Core.Diagnostics;
using Timberline.Core.Routines;

namespace Timberline.Core.Scenes;

/// <summary>
/// A loaded scene: its root nodes, the registry of components the loop calls, its routines and its physics.
/// Additions and removals are queued and applied at fixed points, never while a list is being walked.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> roots = new();
    private readonly List<Component> components = new();
    /// <summary>
    /// Registered components wait here until Flush, so a callback that creates nodes does not
    /// lengthen the list a pass is walking.
    /// </summary>
    private readonly List<Component> pending = new();
    private readonly List<(float at, SceneNode node)> timedRemovals = new();
    private readonly List<SceneNode> removals = new();
    private readonly List<Component> componentRemovals = new();
    /// <summary>
    /// Set by registration and by removal alike, since Flush both appends pending and sweeps out
    /// destroyed components.
    /// </summary>
    private bool componentsDirty;

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Physics = new Physics.PhysicsWorld(this);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneNode> Roots => roots;
    public RoutineRunner Routines { get; } = new();
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>True while the scene's builder runs: components wait to be awakened together.</summary>
    public bool IsLoading { get; internal set; }

    /// <summary>Every live component, in scene order (for tools and the state dump).</summary>
    public IReadOnlyList<Component> AllComponents { get { Flush(); return components; } }

    /// <summary>Creates a root node in this scene.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var n = new SceneNode(name);
        // The node joins the parent's scene, whichever that is; under a parent without a scene it
        // has none either.
        if (parent is not null) n.SetParent(parent, false);
        else AddRoot(n);
        return n;
    }

    public void AddRoot(SceneNode node)
    {
        // This makes the node a root of its present scene first; if that is another scene, the
        // lines below move it here.
        if (node.Parent is not null) node.SetParent(null);
        if (node.Scene == this) { if (!roots.Contains(node)) roots.Add(node); return; }
        // Has to come before Detach, which sets node.Scene to null.
        node.Scene?.RemoveRoot(node);
        node.Scene?.Detach(node);
        roots.Add(node);
        Attach(node);
    }

    internal void AddRootInternal(SceneNode node) { if (!roots.Contains(node)) roots.Add(node); }
    internal void RemoveRoot(SceneNode node) => roots.Remove(node);

    internal void Attach(SceneNode node)
    {
        // The whole subtree is registered before anything wakes, so an Awake finds its siblings
        // and child nodes already in the scene.
        foreach (var n in node.SelfAndDescendants())
        {
            n.Scene = this;
            foreach (var c in n.components) { Register(c); Physics.OnComponentAdded(c); }
        }
        // With reenable false, components that were awakened in an earlier scene get no second
        // OnEnable when their node moves here.
        if (!IsLoading && node.ActiveInHierarchy) AwakenTree(node, reenable: false);
    }

    internal void Detach(SceneNode node)
    {
        foreach (var n in node.SelfAndDescendants())
        {
            // A component may sit in either list, depending on whether Flush has run since it was
            // registered. No callback is called, and Awakened and Started stay set, so the
            // component can go on in another scene without waking again.
            foreach (var c in n.components) { components.Remove(c); pending.Remove(c); Routines.Forget(c); }
            Physics.OnNodeDetached(n);
            n.Scene = null;
        }
    }

    private void Register(Component c)
    {
        pending.Add(c);
        componentsDirty = true;
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        Physics.OnComponentAdded(c);
        // Awake therefore runs before AddComponent returns; fields it reads must be set earlier,
        // through the AddComponent overload that takes a setup action.
        if (!IsLoading && c.Node.ActiveInHierarchy) Awaken(c);
    }

    /// <summary>
    /// Called by SceneNode when the effective state of a node changes, not merely its own flag.
    /// Switching on wakes components that never woke and calls OnEnable on the others; switching
    /// off calls OnDisable and drops their routines. During a load, switching on wakes nothing,
    /// because AwakenAll does it later.
    /// </summary>
    internal void OnActiveChanged(SceneNode node, bool active)
    {
        if (active)
        {
            if (!IsLoading) AwakenTree(node, reenable: true);
        }
        else
        {
            foreach (var n in node.SelfAndDescendants())
                foreach (var c in n.components)
                {
                    if (c.Awakened && c.Enabled) Guard(c, c.CallOnDisable);
                    Routines.Forget(c);
                }
        }
        Physics.OnActiveChanged(node, active);
    }

    /// <summary>Awakens every active node of the scene in scene order (end of a load).</summary>
    internal void AwakenAll()
    {
        // Walks a copy because an Awake may add roots. Those are not missed: IsLoading is already
        // false by then, so Attach wakes them itself.
        foreach (var r in roots.ToArray()) if (r.ActiveInHierarchy) AwakenTree(r, reenable: false);
    }

    private void AwakenTree(SceneNode node, bool reenable)
    {
        if (!node.ActiveInHierarchy) return;
        // A node's components wake before those of its children. Both lists are copied because
        // callbacks may change them, and each child checks its activity again on entry, in case an
        // earlier callback switched it off.
        foreach (var c in node.components.ToArray())
        {
            if (!c.Awakened) Awaken(c);
            else if (reenable && c.Enabled && !c.Destroyed) Guard(c, c.CallOnEnable);
        }
        foreach (var child in node.Children.ToArray()) AwakenTree(child, reenable);
    }

    private void Awaken(Component c)
    {
        if (c.Awakened || c.Destroyed) return;
        // Set before the call, so that an Awake which leads back here does not run twice.
        c.Awakened = true;
        Guard(c, c.CallAwake);
        // Checked after Awake, which may have disabled the component or switched its node off. If
        // Awake failed, Guard skips this call.
        if (c.Enabled && !c.Destroyed && c.Node.ActiveInHierarchy) Guard(c, c.CallOnEnable);
    }

    private void Flush()
    {
        if (!componentsDirty) return;
        // New components go to the end, so the passes run in order of registration, wherever the
        // nodes sit in the tree.
        components.AddRange(pending);
        pending.Clear();
        components.RemoveAll(c => c.Destroyed);
        componentsDirty = false;
    }

    // ---- the loop's passes ----

    internal void RunStarts()
    {
        Flush();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started || !c.Awakened || !c.IsActiveAndEnabled) continue;
            // Set before the call, so Start is tried once even if it throws. A component on an
            // inactive node is passed over above and starts in a later run, once it is active.
            c.Started = true;
            Guard(c, c.CallStart);
        }
    }

    internal void RunPass(Callback which)
    {
        Flush();
        // Taken once: components appended during the pass, as reading AllComponents can do, wait
        // for the next one.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.Started || c.Faulted || !c.IsActiveAndEnabled) continue;
            // Pass a single flag as which. Update | Gui (9) would get through this test for a type
            // that overrides either, but match no case in the switch.
            if ((CallbackTable.Of(c.GetType()) & which) == 0) continue;
            // Called directly (no delegate) because this is the per-frame hot path.
            try
            {
                switch (which)
                {
                    case Callback.Update: c.CallUpdate(); break;
                    case Callback.LateUpdate: c.CallLateUpdate(); break;
                    case Callback.FixedUpdate: c.CallFixedUpdate(); break;
                    case Callback.Gui: c.CallOnGUI(); break;
                }
            }
            catch (Exception ex) when (!SceneManager.RethrowExceptions)
            {
                Fault(c, ex);
            }
        }
    }

    /// <summary>Runs a callback of a component with the loop's fault policy.</summary>
    internal static void Guard(Component c, Action action)
    {
        // This also covers teardown: a component that failed earlier gets no OnDisable or
        // OnDestroy.
        if (c.Faulted) return;
        try { action(); }
        catch (Exception ex) when (!SceneManager.RethrowExceptions)
        {
            Fault(c, ex);
        }
    }

    private static void Fault(Component c, Exception ex)
    {
        c.Faulted = true;
        Log.Line($"{c.GetType().Name} on '{c.Node?.Name}' failed and was stopped: {ex.GetType().Name}: {ex.Message}");
    }

    // ---- creation and removal ----

    /// <summary>Copies a node tree into this scene; references inside the tree point to the copies.</summary>
    public SceneNode Instantiate(SceneNode template, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        var copy = NodeCloner.Clone(template);
        // The position and rotation are world values. For a root they equal the local ones, so
        // they are in place before AddRoot can run Awake.
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent is not null)
        {
            copy.SetParent(parent, false);
            // Under a parent the local values differ, so the world setters convert them now that
            // the parent is known. The scale stays the template's local scale.
            copy.Position = position;
            copy.Rotation = rotation;
        }
        else AddRoot(copy);
        return copy;
    }

    /// <summary>Removes a node (and its subtree) at the end of the frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneNode node, float delay = 0f)
    {
        if (node.IsDestroyed) return;
        if (delay <= 0f) { if (!removals.Contains(node)) removals.Add(node); }
        else timedRemovals.Add((Time.GameTime.Time + delay, node));
    }

    internal void DestroyComponent(Component c)
    {
        if (!componentRemovals.Contains(c)) componentRemovals.Add(c);
    }

    /// <summary>End of frame: removals that are due.</summary>
    internal void ApplyRemovals()
    {
        // Runs backwards so that RemoveAt does not shift the entries still to be checked.
        for (int i = timedRemovals.Count - 1; i >= 0; i--)
        {
            if (timedRemovals[i].at <= Time.GameTime.Time)
            {
                var n = timedRemovals[i].node;
                timedRemovals.RemoveAt(i);
                if (!removals.Contains(n)) removals.Add(n);
            }
        }
        if (componentRemovals.Count > 0)
        {
            // Components go before nodes: one that is queued together with its node is already
            // marked destroyed when RemoveNow comes to it, so its OnDestroy is not called twice.
            foreach (var c in componentRemovals.ToArray()) RemoveComponentNow(c);
            componentRemovals.Clear();
        }
        if (removals.Count == 0) return;
        // Copied and cleared first, so a node that an OnDestroy queues stays in the list for the
        // next call.
        var now = removals.ToArray();
        removals.Clear();
        foreach (var n in now) RemoveNow(n);
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.Destroyed) return;
        // A component that never woke gets neither call. Both run before it is marked and
        // unlinked, so they still find it on its node.
        if (c.Awakened) { if (c.Enabled && c.Node.ActiveInHierarchy) Guard(c, c.CallOnDisable); Guard(c, c.CallOnDestroy); }
        c.Destroyed = true;
        Routines.Forget(c);
        Physics.OnComponentRemoved(c);
        c.Node.RemoveComponentInternal(c);
        componentsDirty = true;
    }

    private void RemoveNow(SceneNode node)
    {
        if (node.IsDestroyed) return;
        // Callbacks run while the subtree is still linked and in the scene, so OnDestroy can reach
        // parents and children. OnDisable is not called on this path.
        foreach (var n in node.SelfAndDescendants().ToArray())
            foreach (var c in n.components.ToArray())
            {
                if (c.Destroyed) continue;
                if (c.Awakened) Guard(c, c.CallOnDestroy);
                c.Destroyed = true;
                Routines.Forget(c);
            }
        // Leaving an inactive parent can turn the node active and send it through AwakenTree; the
        // components are marked destroyed beforehand so that nothing wakes. SetParent also lists
        // the node as a root, hence the Remove below.
        if (node.Parent is not null) node.SetParent(null, false);
        roots.Remove(node);
        Detach(node);
        foreach (var n in node.SelfAndDescendants()) n.IsDestroyed = true;
        componentsDirty = true;
    }

    /// <summary>Tears the scene down for a load; nodes marked keep-alive are handed back to move on.</summary>
    internal List<SceneNode> Unload()
    {
        var kept = new List<SceneNode>();
        foreach (var r in roots.ToArray())
        {
            // A kept root leaves without callbacks and without a scene; SceneManager adds it to
            // the next one. Its routines are dropped by Detach.
            if (r.KeepAlive) { kept.Add(r); roots.Remove(r); Detach(r); }
            else RemoveNow(r);
        }
        Routines.Clear();
        timedRemovals.Clear();
        removals.Clear();
        Physics.Clear();
        return kept;
    }

    // ---- finding ----

    public SceneNode? Find(string name)
    {
        foreach (var r in roots)
        {
            // An inactive node hides its whole subtree from this search. Among equal names, the
            // first in depth-first order wins.
            if (!r.ActiveInHierarchy) continue;
            var f = FindActive(r, name);
            if (f is not null) return f;
        }
        return null;

        static SceneNode? FindActive(SceneNode n, string name)
        {
            if (n.Name == name) return n;
            foreach (var c in n.Children)
            {
                if (!c.ActiveInHierarchy) continue;
                var f = FindActive(c, name);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>Finds a node by name whether or not it is active.</summary>
    public SceneNode? FindIncludingInactive(string name)
    {
        foreach (var r in roots)
        {
            var f = r.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Evaluated lazily. The roots are copied but the child lists are walked live, so a caller must
    /// not add or remove children while enumerating.
    /// </summary>
    public IEnumerable<SceneNode> AllNodes()
    {
        foreach (var r in roots.ToArray())
            foreach (var n in r.SelfAndDescendants())
                yield return n;
    }

    public SceneNode? FindWithTag(string tag)
    {
        foreach (var n in AllNodes()) if (n.Tag == tag && n.ActiveInHierarchy) return n;
        return null;
    }

    public List<SceneNode> FindAllWithTag(string tag)
    {
        var list = new List<SceneNode>();
        foreach (var n in AllNodes()) if (n.Tag == tag && n.ActiveInHierarchy) list.Add(n);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in AllNodes())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in AllNodes())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            // T may be an interface, so the cast back to Component goes through object.
            foreach (var c in n.components) if (c is T t && !((Component)(object)t).Destroyed) list.Add(t);
        }
        return list;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>
/// Powers of two, so that one value can hold the set of callbacks a type overrides.
/// </summary>
[Flags]
internal enum Callback
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
}

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips the empty ones.</summary>
internal static class CallbackTable
{
    private static readonly Dictionary<Type, Callback> table = new();

    public static Callback Of(Type t)
    {
        if (table.TryGetValue(t, out var v)) return v;
        // Reflection runs once per type. A type that overrides Update and OnGUI gets 1 | 8 = 9.
        v = Callback.None;
        if (Overrides(t, "Update")) v |= Callback.Update;
        if (Overrides(t, "LateUpdate")) v |= Callback.LateUpdate;
        if (Overrides(t, "FixedUpdate")) v |= Callback.FixedUpdate;
        if (Overrides(t, "OnGUI")) v |= Callback.Gui;
        table[t] = v;
        return v;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override in an intermediate base class counts too; only Component's own version means
        // there is nothing to call.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

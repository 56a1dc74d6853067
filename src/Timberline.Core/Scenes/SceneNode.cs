/*
 * Forms the tree a scene is made of; each node has a local transform and a list of components.
 * World values are derived through the parent chain, and a change of transform or parent goes
 * through MarkDirty, which invalidates the cached matrices of the subtree and raises the change
 * counters. SetParent keeps child lists, scene roots and the Scene reference in step. It,
 * SetActive and AddComponent report to the scene, which may run component callbacks before they
 * return. Without a scene, a node holds its data and nothing wakes.
 */
using System.Numerics;
using Timberline.Core.Mathematics;

namespace Timberline.Core.Scenes;

/// <summary>An object of the scene: name, tag, layer, active flag, a local transform, children and components.</summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = new();
    internal readonly List<Component> components = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool activeSelf = true;
    private int layer;

    public SceneNode(string name = "Node") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by camera culling masks and ray-cast masks.</summary>
    public int Layer
    {
        get => layer;
        // Values outside the range go to the nearer end: 40 becomes 31 and -1 becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>Survives scene loads (only meaningful on root nodes).</summary>
    public bool KeepAlive { get; set; }

    public Scene? Scene { get; internal set; }
    public SceneNode? Parent { get; private set; }
    public IReadOnlyList<SceneNode> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Bumped whenever this node's world transform may have changed (renderers and physics cache by it).</summary>
    public int TransformVersion { get; private set; }

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Worked out up the parent chain on each read, so an inactive or destroyed ancestor makes the
    /// whole subtree inactive without touching its flags.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        // Under an inactive parent only the flag changes and the scene hears nothing; the new
        // value counts once the parent becomes active.
        if (wasActive != isActive) Scene?.OnActiveChanged(this, isActive);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized on each write, so that rounding errors do not build up over repeated
        // rotations.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world (row-vector convention: v * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Reading the parent's matrix refreshes any stale ancestors on the way. This
                // relies on MarkDirty reaching every descendant, or a child would keep an old
                // matrix.
                world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            // Needs a parent matrix that can be inverted, so no scale in the parent chain may be
            // zero on any axis.
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // The right factor of a quaternion product acts first: the local rotation, then the
        // parent's. The setter undoes the parent's part with its inverse.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>
    /// Forward is the node's local +Z axis in world space. Setting it turns the node with world Y
    /// as the up direction, so any roll it had is lost.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    /// <summary>
    /// Applies rotation only, so lengths are kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        // Closer than about 1e-6 units the difference gives no usable direction, so the rotation
        // is left alone.
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    /// <summary>Rotates by Euler degrees about the node's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Rotates about a world axis through the node's position.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        // Turns the offset from point, then turns the node by the same rotation in world space, so
        // it keeps the same side towards point. With point at the origin, axis Y and 90 degrees, a
        // node at (1, 0, 0) ends at (0, 0, -1). The axis may have any length but zero.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// The direction follows the node's axes but the distance is in world units: (0, 0, 1) moves it
    /// by 1 even if its scale is 5.
    /// </summary>
    public void Translate(Vector3 local) => Position += TransformDirection(local);

    /// <summary>Bumped by every transform change of any node (ray casts skip re-checking bounds while it stands still).</summary>
    internal static int TransformEpoch;

    /// <summary>
    /// Must follow every write to the local transform or the parent. It goes on through children
    /// that are already dirty, because their versions have to rise as well; moving a node with
    /// three leaf children raises TransformEpoch by 4.
    /// </summary>
    private void MarkDirty()
    {
        worldDirty = true;
        TransformVersion++;
        TransformEpoch++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---- hierarchy ----

    /// <summary>Creates a child node (already part of this node's scene, if any).</summary>
    public SceneNode CreateChild(string name)
    {
        var child = new SceneNode(name);
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so a node cannot become its own parent either. A loop
        // would make every walk up the chain endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child.");
        // Read before the links change, since both depend on the old parent. Scale is not carried
        // over: the local scale stays, so the world scale may change.
        var pos = Position; var rot = Rotation;
        bool wasActive = ActiveInHierarchy;
        var oldScene = Scene;
        if (Parent is not null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent.children.Add(this);
        MarkDirty();
        if (worldPositionStays) { Position = pos; Rotation = rot; }
        // A node without a parent stays in its old scene as a root. Under a new parent it takes
        // that parent's scene, which may be null.
        var newScene = parent is null ? oldScene : parent.Scene;
        if (parent is null) oldScene?.AddRootInternal(this);
        if (newScene != oldScene)
        {
            // Comes after the links and the transform are settled, because Attach may run Awake,
            // which then sees the node in its new place.
            oldScene?.Detach(this);
            newScene?.Attach(this);
        }
        else if (newScene is not null && wasActive != ActiveInHierarchy)
        {
            // Within one scene nothing is registered again; only a change of effective activity,
            // such as moving under an inactive parent, is reported.
            newScene.OnActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>Finds a direct or nested child by name or by a "a/b/c" path.</summary>
    public SceneNode? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        SceneNode? current = this;
        // Each part is matched against direct children only: "c" does not find a node at "a/b/c".
        // The first child with the name is followed, with no return to a later one of the same
        // name. An empty path gives null.
        foreach (var part in path.Split('/'))
        {
            SceneNode? next = null;
            foreach (var c in current!.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (including this node) by name.</summary>
    public SceneNode? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Gives a parent before its children and reads the child lists live, so callers that run
    /// callbacks or change the tree copy the result first.
    /// </summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public bool IsChildOf(SceneNode other)
    {
        // The walk starts at this node, so a node counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public SceneNode Root => Parent?.Root ?? this;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node is not null) throw new InvalidOperationException("A component belongs to one node.");
        // The node link and the list entry are made before the scene is told, because the scene
        // reads component.Node and may run Awake straight away. Without a scene, waking waits for
        // Attach.
        component.Node = this;
        components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before it is awakened.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        setup(c);
        return (T)AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order of adding. T may be an interface.
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false result the out value is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node cuts off its whole branch, its own components included. Otherwise the
        // node itself is searched before its children, depth first.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneNode n, List<T> into, bool inactive)
        {
            if (!inactive && !n.ActiveInHierarchy) return;
            foreach (var c in n.components) if (c is T t) into.Add(t);
            foreach (var ch in n.children) Collect(ch, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this node and takes no notice of whether nodes are active.
        for (var p = this; p is not null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the named method on every component of this node that has one (no error when none does).</summary>
    public void SendMessage(string method, object? argument = null)
    {
        // Walks a copy because the called method may add components. An exception from it goes to
        // the caller, and the remaining components are not called.
        foreach (var c in components.ToArray())
            MessageDispatch.TryCall(c, method, argument);
    }

    /// <summary>Sends the message to this node and every active descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        SendMessage(method, argument);
        // Each child checks its own activity on entry, so one that an earlier handler switched off
        // is skipped.
        foreach (var c in children.ToArray()) c.BroadcastMessage(method, argument);
    }

    /// <summary>
    /// Only takes the component off the list; the callbacks, routines and physics are handled by
    /// the scene's RemoveComponentNow.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>
    /// Adds the children to the given list; the links between the nodes stay as they are.
    /// </summary>
    internal void DetachChildren(List<SceneNode> into) => into.AddRange(children);

    internal void ForceDirty() => MarkDirty();

    public override string ToString() => Name;
}

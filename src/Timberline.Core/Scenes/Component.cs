using System.Collections;
using System.Numerics;
using Timberline.Core.Routines;

namespace Timberline.Core.Scenes;

/// <summary>
/// A behaviour attached to a node. The loop calls the overridden callbacks only:
/// Awake when created on an active node, Start before its first frame, Update every frame,
/// FixedUpdate every physics step, OnGUI every GUI pass, and the collision, trigger and pointer events.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneNode Node { get; internal set; } = null!;

    internal bool Awakened;
    internal bool Started;
    internal bool Destroyed;
    internal bool Faulted;

    /// <summary>A disabled component gets no Start, Update, FixedUpdate or OnGUI.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Awakened && Node.ActiveInHierarchy)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    /// <summary>True when enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && Node is not null && Node.ActiveInHierarchy;

    public Scene? Scene => Node?.Scene;
    public string Name => Node.Name;
    public string Tag => Node.Tag;

    // Shorthands for the node's transform.
    public Vector3 Position { get => Node.Position; set => Node.Position = value; }
    public Quaternion Rotation { get => Node.Rotation; set => Node.Rotation = value; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    protected virtual void OnTriggerExit(Physics.Collider other) { }
    protected virtual void OnPointerEnter() { }
    protected virtual void OnPointerExit() { }
    protected virtual void OnPointerDown() { }


    // The loop reaches the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnPointerEnter() => OnPointerEnter();
    internal void CallOnPointerExit() => OnPointerExit();
    internal void CallOnPointerDown() => OnPointerDown();
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallTriggerEnter(Physics.Collider c) => OnTriggerEnter(c);
    internal void CallTriggerExit(Physics.Collider c) => OnTriggerExit(c);
    internal void CallCloned(Component original) => OnCloned(original);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Node = null!;
        c.Awakened = false; c.Started = false; c.Destroyed = false; c.Faulted = false;
        return c;
    }

    /// <summary>Called on the copy after <see cref="Scene.Instantiate"/> copied the fields; deep-copy private state here.</summary>
    protected virtual void OnCloned(Component original) { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    // ---- timed routines, delayed calls, messages ----

    /// <summary>Starts a routine; it runs to its first wait at once and ends with this component.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = Node.Scene ?? throw new InvalidOperationException($"'{Node.Name}' is not in a scene.");
        return scene.Routines.Start(this, routine);
    }

    /// <summary>Starts a routine by the name of a method of this component returning IEnumerator.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var e = MessageDispatch.InvokeRoutine(this, methodName);
        return e is null ? null : StartRoutine(e);
    }

    public void StopRoutine(Routine? routine) { if (routine is not null) Node.Scene?.Routines.Stop(routine); }
    public void StopAllRoutines() => Node.Scene?.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Node.Scene?.Routines.Invoke(this, methodName, delay, 0f);

    /// <summary>Calls the named method after a delay and then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeat) => Node.Scene?.Routines.Invoke(this, methodName, delay, repeat);

    public void CancelInvoke(string? methodName = null) => Node.Scene?.Routines.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => Node.Scene?.Routines.IsInvoking(this, methodName) ?? false;

    public void SendMessage(string method, object? argument = null) => Node.SendMessage(method, argument);

    // ---- scene helpers ----

    public static SceneNode Instantiate(SceneNode template, Vector3 position, Quaternion rotation) =>
        (SceneManager.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.")).Instantiate(template, position, rotation);

    public static SceneNode Instantiate(SceneNode template) =>
        (SceneManager.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.")).Instantiate(template, template.Position, template.Rotation);

    public static void Destroy(SceneNode? node, float delay = 0f) { if (node is not null) node.Scene?.Destroy(node, delay); }
    public static void Destroy(Component? component) { if (component?.Node is not null) component.Node.Scene?.DestroyComponent(component); }

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}

/// <summary>What a collision-begin callback receives.</summary>
public sealed class Collision
{
    public required Physics.Collider Collider { get; init; }
    public SceneNode Node => Collider.Node;
    public Physics.PhysicsBody? Body { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}

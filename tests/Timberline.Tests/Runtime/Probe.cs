/*
 * Supplies the shared test fixtures: a component that records its callbacks, and a builder that
 * turns named delegates into a scene catalog.
 */
using System.Collections;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;

namespace Timberline.Tests.Runtime;

/// <summary>Records the callbacks it gets, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Each probe has its own list unless a test assigns a common one.
    /// </summary>
    public List<string> Journal = new();
    public int Updates, FixedUpdates, Guis;

    protected override void Awake() => Journal.Add($"{Node.Name}.Awake");
    protected override void Start() => Journal.Add($"{Node.Name}.Start");
    protected override void Update() => Updates++;
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void OnGUI() => Guis++;

    /// <summary>
    /// Tests call Ping and Hello by name through strings, so a rename here would not show up as a
    /// compile error.
    /// </summary>
    public void Ping() => Journal.Add($"{Node.Name}.Ping");
    public void Hello(string who) => Journal.Add($"{Node.Name}.Hello {who}");

    /// <summary>
    /// An iterator: nothing is logged until a runner has advanced it past the wait.
    /// </summary>
    public IEnumerator WaitThenLog(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Journal.Add($"{Node.Name}.Waited");
    }
}

/// <summary>A catalog of small fixture scenes built from delegates.</summary>
public static class Fixtures
{
    public static SceneCatalog Catalog(params (string name, Action<Scene> build)[] scenes)
    {
        var c = new SceneCatalog();
        foreach (var (n, b) in scenes) c.Add(n, b);
        return c;
    }
}

/*
 * Checks the life of nodes and components in a headless scene: waking, starting, updating,
 * copying, messaging, destruction and failure. Most tests describe a scene in a delegate, capture
 * a component from it, load the scene, step frames and then read what the component recorded. Load
 * wakes the active components, and the first frame starts and updates them. Probe supplies the
 * journal and counters, while the private components here cover cases it cannot, such as spawning,
 * copying references and throwing.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Tests.Runtime;

public class LifecycleTests
{
    [Fact]
    public void EveryNodeAwakensBeforeAnyStart()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            // All three probes write to one list, so the journal shows the order across nodes. The
            // list is assigned in the setup delegate because Awake already writes to it.
            foreach (var name in new[] { "one", "two", "three" })
                s.CreateNode(name).AddComponent<Probe>(p => p.Journal = journal);
        })));
        host.Load("A");
        Assert.Equal(new[] { "one.Awake", "two.Awake", "three.Awake" }, journal);
        host.Step();
        Assert.Equal(new[] { "one.Awake", "two.Awake", "three.Awake", "one.Start", "two.Start", "three.Start" }, journal);
    }

    [Fact]
    public void NodeSwitchedOffBeforeItsFirstFrameStartsOnlyWhenSwitchedOn()
    {
        Probe? probe = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            var n = s.CreateNode("late");
            probe = n.AddComponent<Probe>();
            // Switching off while the scene is being built holds back Awake as well as Start.
            n.SetActive(false);
        })));
        host.Load("A");
        host.Run(5);
        Assert.Empty(probe!.Journal);
        Assert.Equal(0, probe.Updates);

        // Awake runs inside SetActive itself, before any frame; Start waits for the next step.
        probe.Node.SetActive(true);
        Assert.Equal(new[] { "late.Awake" }, probe.Journal);
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.Start" }, probe.Journal);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void ChildOfInactiveParentIsNotUpdatedAndFindSkipsIt()
    {
        Probe? child = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            var parent = s.CreateNode("parent");
            child = parent.CreateChild("child").AddComponent<Probe>();
            // Only the parent is switched off. The child's own flag is untouched, so this covers
            // inherited inactivity.
            parent.SetActive(false);
        })));
        host.Load("A");
        host.Run(3);
        Assert.Equal(0, child!.Updates);
        Assert.Null(host.Scene!.Find("child"));
        Assert.NotNull(host.Scene.FindIncludingInactive("child"));
    }

    [Fact]
    public void ComponentAddedDuringUpdateJoinsNextFrame()
    {
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => s.CreateNode("spawner").AddComponent<Spawner>())));
        host.Load("A");
        host.Run(3);
        var spawned = host.Scene!.Find("spawned")!.GetComponent<Probe>()!;
        Assert.Equal(new[] { "spawned.Awake", "spawned.Start" }, spawned.Journal);
        // The probe is created in frame 1 and updated in frames 2 and 3, hence 2 of the 3 frames.
        Assert.Equal(2, spawned.Updates);
    }

    private sealed class Spawner : Component
    {
        private bool done;
        protected override void Update()
        {
            // Without this guard each frame would add another node named "spawned".
            if (done) return;
            done = true;
            Scene!.CreateNode("spawned").AddComponent<Probe>();
        }
    }

    /// <summary>
    /// A reference to a node within the copied tree must point to the copy's own node, and one to a
    /// node elsewhere must stay as it is. Otherwise a copied bullet would move the template's
    /// trail.
    /// </summary>
    [Fact]
    public void InstantiateCopiesTheTreeAndRemapsInnerReferences()
    {
        var template = new SceneNode("bullet");
        var trail = template.CreateChild("trail");
        var link = template.AddComponent<Link>(l => { l.Target = trail; l.Outside = null; });
        using var host = new HeadlessHost(Fixtures.Catalog(("A", _ => { })));
        host.Load("A");
        var outside = host.Scene!.CreateNode("outside");
        link.Outside = outside;
        var copy = host.Scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var copied = copy.GetComponent<Link>()!;
        Assert.NotSame(link, copied);
        Assert.Same(copy.Find("trail"), copied.Target);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Position);
        // Copying must leave the template outside the scene, where it gets no updates.
        Assert.Null(template.Scene);
    }

    private sealed class Link : Component
    {
        public SceneNode? Target;
        public SceneNode? Outside;
    }

    [Fact]
    public void CopiesOwnTheirCollectionsSoTheTemplateNeverGathersTheirEntries()
    {
        var template = new SceneNode("burst");
        // An entry made before copying shows that contents are carried over, not just empty
        // collections created.
        template.AddComponent<Gatherer>(g => g.Seen["start"] = 1);
        using var host = new HeadlessHost(Fixtures.Catalog(("A", _ => { })));
        host.Load("A");
        var a = host.Scene!.Instantiate(template, default, System.Numerics.Quaternion.Identity).GetComponent<Gatherer>()!;
        var b = host.Scene.Instantiate(template, default, System.Numerics.Quaternion.Identity).GetComponent<Gatherer>()!;
        host.Run(3);
        var t = template.GetComponent<Gatherer>()!;
        // The template still holds just its first entry after both copies have run, which fails if
        // a copy shares a collection with it.
        Assert.Empty(t.Flakes);
        Assert.Empty(t.Names);
        Assert.Equal(new Dictionary<string, int> { ["start"] = 1 }, t.Seen);
        Assert.Equal(3, a.Flakes.Count);
        Assert.Equal(3, b.Flakes.Count);
        // The inherited "start" plus frame1, frame2 and frame3 make 4.
        Assert.Equal(4, a.Seen.Count);
        // The comparer must survive the copy, or names differing only in case would become
        // separate entries.
        Assert.Same(StringComparer.OrdinalIgnoreCase, a.Names.Comparer);
    }

    private sealed class Gatherer : Component
    {
        public readonly List<(SceneNode node, float size)> Flakes = new();
        public readonly Dictionary<string, int> Seen = new();
        public readonly HashSet<string> Names = new(StringComparer.OrdinalIgnoreCase);
        protected override void Update()
        {
            Flakes.Add((Node, 1f));
            Seen[$"frame{Flakes.Count}"] = Flakes.Count;
            Names.Add(Node.Name);
        }
    }

    [Fact]
    public void DestroyAfterDelayRemovesInScaledTime()
    {
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => s.CreateNode("keep"))));
        host.Load("A");
        var n = host.Scene!.CreateNode("temp");
        Component.Destroy(n, 0.5f);
        // The two runs stop at 0.4 and 0.6 seconds, on either side of the 0.5 second delay.
        host.RunSeconds(0.4f);
        Assert.NotNull(host.Scene.Find("temp"));
        host.RunSeconds(0.2f);
        Assert.Null(host.Scene.Find("temp"));
        // The caller's reference outlives the node, so IsDestroyed is how a holder can tell that
        // it is gone.
        Assert.True(n.IsDestroyed);
    }

    [Fact]
    public void MessagesAndDelayedCallsByName()
    {
        Probe? p = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => p = s.CreateNode("n").AddComponent<Probe>())));
        host.Load("A");
        p!.Node.SendMessage("Ping");
        p.Node.SendMessage("Hello", "you");
        // A message that no component handles is ignored and must not throw.
        p.Node.SendMessage("NoSuchMethod");
        p.Invoke("Ping", 1f);
        host.RunSeconds(0.9f);
        // At 0.9 seconds only the direct Ping and Hello are in the journal; the Ping delayed by 1
        // second arrives in the next 0.2.
        Assert.Equal(2, p.Journal.Count(j => j.Contains("Ping") || j.Contains("Hello")));
        host.RunSeconds(0.2f);
        Assert.Contains("n.Hello you", p.Journal);
        Assert.Equal(2, p.Journal.Count(j => j == "n.Ping"));
    }

    [Fact]
    public void FailingBehaviourIsLoggedAndStoppedOutsideTests()
    {
        // With rethrow off, the host logs the exception and stops calling the component, so Calls
        // stays at 1 over three frames.
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => s.CreateNode("bad").AddComponent<Thrower>())), rethrow: false);
        host.Load("A");
        host.Run(3);
        var t = host.Scene!.Find("bad")!.GetComponent<Thrower>()!;
        Assert.Equal(1, t.Calls);
        // The log line must name both the component type and its node, so that the failing object
        // can be found.
        Assert.Contains(Timberline.Core.Diagnostics.Log.Lines, l => l.Contains("Thrower") && l.Contains("bad"));
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        protected override void Update() { Calls++; throw new InvalidOperationException("boom"); }
    }
}

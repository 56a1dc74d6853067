/*
 * Checks scene loading and node lookup on a headless host that advances one frame per Step.
 * Callbacks in a catalog build the scenes; SceneManager takes a load request by name or position,
 * and the swap shows once the current frame has ended. The first test follows a kept node and a
 * static field across that swap, and the others cover refused loads and lookups by tag, type and
 * name.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Tests.Runtime;

public class SceneLoadTests
{
    public static int Survivor;

    [Fact]
    public void LoadTakesEffectAtTheEndOfTheFrameAndKeepsKeptNodesAndStatics()
    {
        using var host = new HeadlessHost(Fixtures.Catalog(
            ("First", s =>
            {
                s.CreateNode("local");
                var keeper = s.CreateNode("keeper");
                keeper.AddComponent<Probe>();
                SceneManager.KeepAlive(keeper);
                // Sits on the kept node, so it goes on updating in "Second"; its asked flag stops
                // it from requesting the load again there.
                keeper.AddComponent<LoadOnFirstUpdate>();
            }),
            ("Second", s => s.CreateNode("other"))));
        Survivor = 0;
        host.Load("First");
        // Taken before the swap, so that Assert.Same can tell the kept node from a new one with
        // the same name.
        var keeper = host.Scene!.Find("keeper")!;
        Survivor = 42;
        host.Step();
        // The load was asked for during Update: the frame finished in "First", the next starts in "Second".
        Assert.Equal("Second", host.Scene!.Name);
        Assert.NotNull(host.Scene.Find("other"));
        Assert.Null(host.Scene.Find("local"));
        Assert.Same(keeper, host.Scene.Find("keeper"));
        Assert.Equal(42, Survivor);
        var probe = keeper.GetComponent<Probe>()!;
        Assert.Equal(1, probe.Journal.Count(j => j == "keeper.Awake"));
        // One more frame in the new scene would expose a second Start on the kept component; the
        // count must stay at 1.
        host.Step();
        Assert.Equal(1, probe.Journal.Count(j => j == "keeper.Start"));
    }

    private sealed class LoadOnFirstUpdate : Component
    {
        private bool asked;
        protected override void Update()
        {
            if (asked) return;
            asked = true;
            SceneManager.LoadScene("Second");
            Assert.Equal("First", SceneManager.ActiveSceneName);
        }
    }

    [Fact]
    public void LoadByPositionAndRefusals()
    {
        var catalog = Fixtures.Catalog(("Zero", _ => { }), ("One", _ => { }));
        // A null builder makes a scene that is listed but cannot be loaded: LoadScene returns
        // false for it and the log says "not built".
        catalog.Add("Later", null);
        using var host = new HeadlessHost(catalog);
        host.Load("Zero");
        Assert.True(SceneManager.LoadScene(1));
        host.Step();
        Assert.Equal(1, SceneManager.ActiveSceneIndex);

        Assert.False(SceneManager.LoadScene("Nowhere"));
        Assert.False(SceneManager.LoadScene("Later"));
        Assert.False(SceneManager.LoadScene(99));
        host.Step();
        Assert.Equal("One", SceneManager.ActiveSceneName);
        Assert.Contains(Timberline.Core.Diagnostics.Log.Lines, l => l.Contains("Later") && l.Contains("not built"));
    }

    [Fact]
    public void FindByNameTagAndType()
    {
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            var a = s.CreateNode("a"); a.Tag = "Player";
            a.CreateChild("b").AddComponent<Probe>();
        })));
        host.Load("A");
        Assert.Equal("a", host.Scene!.FindWithTag("Player")!.Name);
        Assert.Equal("b", host.Scene.FindObjectOfType<Probe>()!.Node.Name);
        Assert.Equal("b", host.Scene.Roots[0].Find("b")!.Name);
    }
}

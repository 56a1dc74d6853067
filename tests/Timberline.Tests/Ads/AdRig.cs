/*
 * Sets up the advert tests' shared ground. AdRig clears the static services and wrapper instances,
 * seeds a memory store and starts a headless host in scene "A", where the wrappers are made;
 * Dispose clears the statics again, so one test's wrappers don't leak into the next. ClickScreen
 * counts the input that gets past a card, and FakeAdService lets a test steer readiness and
 * failure while it records the shows.
 */
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Ads;
using Timberline.Game.Progress;

namespace Timberline.Tests.Ads;

/// <summary>Two small scenes ("A" makes the wrappers, "B" holds a screen), a store, and fresh advert services.</summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(bool houseAds = true, IAdService? service = null, Action<Scene>? extraA = null, Action<Scene>? extraB = null)
    {
        AdServices.Reset();
        AdManager.instence = null;
        AdmobTest.instence = null;
        var start = new Dictionary<string, int> { ["Earnings"] = 1234, ["soundfx"] = 1 };
        // Without this key the store has no house advert setting at all, which is how tests switch
        // house adverts off.
        if (houseAds) start[ProgressKeys.HouseAds] = 1;
        Store = new MemoryPrefBackend(start);
        // The substitute goes in after the reset, which would otherwise discard it, and before
        // scene "A" makes the wrappers.
        if (service is not null) AdServices.Placements = service;
        // The wrappers are made before extraA runs, so a wrapper added by extraA is the second one
        // and not the shared instance.
        var catalog = new SceneCatalog()
            .Add("A", s => { AdWrappers.EnsureCreated(s); extraA?.Invoke(s); })
            .Add("B", s => { Screen = s.CreateNode("screen").AddComponent<ClickScreen>(); extraB?.Invoke(s); });
        Host = new HeadlessHost(catalog, prefs: Store);
        Host.Load("A");
        Host.Step(); // the wrappers' Start
    }

    public HeadlessHost Host { get; }
    public MemoryPrefBackend Store { get; }
    public ClickScreen? Screen { get; private set; }
    public AdManager Manager => AdManager.instence!;
    public AdmobTest Admob => AdmobTest.instence!;
    public HouseAdSdk Sdk => (HouseAdSdk)AdServices.Sdk;

    public void GoTo(string scene)
    {
        SceneManager.LoadScene(scene);
        // The load lands at the end of a frame, so one step is needed before the new scene is
        // active.
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        AdServices.Reset();
        AdManager.instence = null;
        AdmobTest.instence = null;
    }
}

/// <summary>A screen with one full-window button and a back key, counting what reaches it.</summary>
internal sealed class ClickScreen : Component
{
    public int Clicks, Backs;

    protected override void Update() { if (GameInput.GetKeyDown(Key.Escape)) Backs++; }

    protected override void OnGUI()
    {
        Gui.ApplyScale(1280, 800);
        if (Gui.Button(new ScreenRect(0, 0, 1280, 800), "", GameContentStyle)) Clicks++;
    }

    private static readonly GuiStyle GameContentStyle = new("plain");
}

/// <summary>A placement service the test controls: ready or not, and what was shown.</summary>
internal sealed class FakeAdService : IAdService
{
    public bool Ready = true;
    public bool Throws;
    public int ReadyAsks;
    public readonly List<(string placement, bool withCallback)> Shown = new();

    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string placementId)
    {
        // Counted before the throw, so failed asks show up in the total too.
        ReadyAsks++;
        if (Throws) throw new InvalidOperationException("service down");
        return Ready;
    }

    public PlacementContent? GetPlacementContent(string placementId) => new ShowAdPlacementContent(this, placementId);

    public void Show(ShowAdPlacementContent content, Action<ShowResult>? finished)
    {
        Shown.Add((content.PlacementId, finished is not null));
        // The callback runs inside Show itself, so a test sees its effect without stepping the
        // host.
        finished?.Invoke(ShowResult.Finished);
    }
}

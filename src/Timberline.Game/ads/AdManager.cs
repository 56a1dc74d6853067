using System.Collections;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;

namespace Timberline.Game.Ads;

/// <summary>
/// Wrapper of the placement service: one instance for the whole run, kept across scene loads. Requests
/// never wait: a show routine waits for the placement and shows it when it is ready.
/// </summary>
[DumpStatics]
public sealed class AdManager : Component
{
    public static AdManager? instence;

    public string gameId = AdSettings.GameId;
    public bool testMode = true;

    /// <summary>Interstitial show routines started so far.</summary>
    public int adCount;

    /// <summary>Frequency divisor; 0 or less counts as 1 (it divides).</summary>
    public int adDisplay = AdSettings.AdDisplay;

    public string placementId = HouseAdService.Video;

    /// <summary>Seconds between two readiness checks of a waiting show routine.</summary>
    public const float ReadyPoll = 0.25f;

    /// <summary>Interstitials asked of this wrapper so far, shown or not.</summary>
    public int InterstitialRequests { get; private set; }

    // One waiting routine per placement; a scene load ends the routines of kept nodes, so Update starts them again.
    private readonly Dictionary<string, Routine> waiting = new();

    public IReadOnlyCollection<string> WaitingPlacements => waiting.Keys;

    private static IAdService Service => AdServices.Placements;

    protected override void Awake()
    {
        if (IsLive(instence)) return;
        instence = this;
        SceneManager.KeepAlive(Node);
    }

    protected override void Start() => Service.Initialize(gameId, testMode);

    protected override void Update()
    {
        foreach (var (placement, routine) in waiting.ToArray())
            if (routine.IsDone) Begin(placement);
        HouseAds.Tick();
    }

    protected override void OnGUI() => HouseAds.CatchPointer();

    protected override void OnDestroy() { if (instence == this) instence = null; }

    /// <summary>Asks for an interstitial; never waits for it.</summary>
    public void ShowInterstialAd()
    {
        InterstitialRequests++;
        if (adCount % Math.Max(1, adDisplay) != 0) return;
        placementId = HouseAdService.Video;
        if (Begin(placementId)) adCount += 1;
    }

    /// <summary>Asks for a rewarded advert (nothing in the game offers one).</summary>
    public void ShowRewardedAds()
    {
        placementId = HouseAdService.RewardedVideo;
        Begin(placementId);
    }

    /// <summary>The show routine for the current placement.</summary>
    public IEnumerator ShowAd() => ShowAd(placementId);

    private IEnumerator ShowAd(string placement)
    {
        while (true)
        {
            bool? ready = Guarded(() => Service.IsReady(placement));
            if (ready is null) { waiting.Remove(placement); yield break; }
            if (ready.Value) break;
            yield return new WaitSeconds(ReadyPoll);
        }
        waiting.Remove(placement);
        Guarded(() =>
        {
            if (Service.GetPlacementContent(placement) is not ShowAdPlacementContent content) return false;
            if (placement == HouseAdService.RewardedVideo) content.Show(AdCallback);
            else content.Show();
            return true;
        });
    }

    // The routine runs inside the asking screen's call: a failing service ends this show, never the screen.
    internal static bool? Guarded(Func<bool> call)
    {
        try { return call(); }
        catch (Exception ex)
        {
            Log.Line($"Advert service failed: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>End of a rewarded advert: it grants nothing, it is only noted.</summary>
    public void AdCallback(ShowResult result)
    {
        if (result == ShowResult.Finished) Log.Line("Rewarded advert watched to the end");
    }

    /// <summary>Asks the live wrapper, making the wrappers first if the run has none yet.</summary>
    public static void RequestInterstitial()
    {
        AdWrappers.EnsureCreated();
        instence?.ShowInterstialAd();
    }

    // Starts the show routine unless one already waits for the placement (a request on every GUI pass
    // would otherwise pile up routines without end while the service is not ready).
    private bool Begin(string placement)
    {
        if (Node?.Scene is null || !IsActiveAndEnabled) return false;
        if (waiting.TryGetValue(placement, out var existing) && !existing.IsDone) return false;
        waiting.Remove(placement);
        var routine = StartRoutine(ShowAd(placement));
        if (!routine.IsDone) waiting[placement] = routine;
        return true;
    }

    internal static bool IsLive(Component? c) => c is not null && c.Node is not null && !c.Node.IsDestroyed && !IsRemoved(c);

    private static bool IsRemoved(Component c) => !c.Node.Components.Contains(c);
}

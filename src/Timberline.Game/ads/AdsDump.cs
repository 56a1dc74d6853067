/*
 * Builds the advert section of the state dump as JSON, reading counters from whichever wrappers
 * are live and the card state from the static HouseAds.
 */
using System.Text.Json.Nodes;

namespace Timberline.Game.Ads;

/// <summary>The "ads" section of the state dump: the wrappers' counters and the house card on screen.</summary>
public sealed class AdsDump : IDumpSection
{
    public string Name => "ads";

    public JsonNode? Build()
    {
        // A static reference can outlast its node or its place on it, so IsLive decides whether
        // the counters still count.
        var manager = AdManager.IsLive(AdManager.instence) ? AdManager.instence : null;
        var kit = AdManager.IsLive(AdmobTest.instence) ? AdmobTest.instence : null;
        if (manager is null && kit is null) return null;
        // Order matters: reading Current may reset stale card state, which zeroes CardsShown, so
        // the card is read before the count.
        var o = new JsonObject
        {
            ["houseAds"] = HouseAds.Enabled,
            ["card"] = HouseAds.Current?.Title,
            ["cardsShown"] = HouseAds.CardsShown,
        };
        if (manager is not null)
            o["AdManager"] = new JsonObject
            {
                ["adCount"] = manager.adCount,
                ["adDisplay"] = manager.adDisplay,
                ["requests"] = manager.InterstitialRequests,
                ["waiting"] = new JsonArray(manager.WaitingPlacements.Select(p => (JsonNode?)p).ToArray()),
            };
        // "interstitialLoaded" is false until Start has made the interstitial; "banner" means made
        // and not destroyed, even if it never loaded.
        if (kit is not null)
            o["AdmobTest"] = new JsonObject
            {
                ["adCount"] = kit.adCount,
                ["adDisplay"] = kit.adDisplay,
                ["requests"] = kit.InterstitialRequests,
                ["interstitialLoaded"] = kit.interstitial?.IsLoaded() ?? false,
                ["banner"] = kit.bannerView is { IsDestroyed: false },
                ["scoreCount"] = kit.scoreCount,
            };
        return o;
    }
}

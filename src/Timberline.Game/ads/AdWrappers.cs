using Timberline.Core.Scenes;

namespace Timberline.Game.Ads;

/// <summary>Makes the two advert wrappers of the run.</summary>
public static class AdWrappers
{
    /// <summary>
    /// Makes whichever wrapper the run lacks, in the given scene (the loaded one by default); the wrappers
    /// keep themselves alive from then on. Safe to call again, also while a scene is being built.
    /// </summary>
    public static void EnsureCreated(Scene? scene = null)
    {
        scene ??= SceneManager.ActiveScene;
        if (scene is null) return;
        if (!AdManager.IsLive(AdManager.instence) && scene.FindObjectOfType<AdManager>(includeInactive: true) is null)
        {
            // A run without wrappers is a new run: no card of an earlier one carries over.
            HouseAds.Reset();
            scene.CreateNode("AdManager").AddComponent<AdManager>(a => a.adDisplay = AdSettings.AdDisplay);
        }
        if (!AdManager.IsLive(AdmobTest.instence) && scene.FindObjectOfType<AdmobTest>(includeInactive: true) is null)
            scene.CreateNode("AdmobTest").AddComponent<AdmobTest>(a =>
            {
                a.adDisplay = AdSettings.AdDisplay;
                a.isBannerOn = AdSettings.BannerOn;
            });
    }
}

namespace Timberline.Game.Ads;

/// <summary>
/// The advert identifiers and the desktop's house-advert tuning. Values are ours: the desktop build has
/// no advertising account, so the identifiers only name the house adverts in logs and the state dump.
/// </summary>
public static class AdSettings
{
    /// <summary>Game identifier handed to the placement service.</summary>
    public static string GameId { get; set; } = "timberline-desktop";

    /// <summary>Application identifier handed to the advert kit.</summary>
    public static string AppId { get; set; } = "timberline-desktop-app";

    public static string BannerUnitId { get; set; } = "timberline-banner-top";
    public static string InterstitialUnitId { get; set; } = "timberline-interstitial";
    public static string RewardedVideoUnitId { get; set; } = "timberline-rewarded-video";

    /// <summary>Frequency divisor the wrappers get when they are created (3: one interstitial of each service per run).</summary>
    public static int AdDisplay { get; set; } = 3;

    /// <summary>Whether the kit wrapper puts a banner at the top of the screen (off: it would sit over the menus' titles).</summary>
    public static bool BannerOn { get; set; }

    /// <summary>Real seconds a house card stays up before it closes by itself.</summary>
    public static float CardSeconds { get; set; } = 5f;

    /// <summary>Real seconds after a card closes before the placement service offers another.</summary>
    public static float CardPause { get; set; } = 45f;
}

using Timberline.Core.Diagnostics;
using Timberline.Core.Platform;

namespace Timberline.Game.Frontend;

/// <summary>
/// The addresses the menus open. Settings of the game: an empty one is not offered (its button is
/// not shown), and the game has no pages of its own yet, so all are empty; the privacy text is
/// shown in the game instead.
/// </summary>
public static class GameLinks
{
    public static string GameStoreLink { get; set; } = "";
    public static string StudioStoreLink { get; set; } = "";
    public static string RateLink { get; set; } = "";
    public static string MoreGamesLink { get; set; } = "";
    public static string PrivacyPolicyLink { get; set; } = "";

    /// <summary>Whether a button for this address should be shown at all.</summary>
    public static bool Offered(string? link) => !string.IsNullOrWhiteSpace(link);

    /// <summary>What the game does with the player's data, shown on the start-up gate and in the settings.</summary>
    public const string PrivacyText =
        "Timberline keeps your progress, cash and settings in one file on this computer and nowhere else.\n\n" +
        "The game sends nothing over the network: no account, no tracking, no analytics.\n\n" +
        "Deleting the game's data folder removes everything it stored.";

    /// <summary>Hands the address to the system's opener; false when there was nothing to open.</summary>
    public static bool Open(string? link)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            Log.Line("No address set for this link.");
            return false;
        }
        try { return PlatformServices.Current.OpenUrl(link.Trim()); }
        catch (Exception ex)
        {
            // The game carries on whatever the system's opener does.
            Log.Line($"Could not open {link}: {ex.Message}");
            return false;
        }
    }
}

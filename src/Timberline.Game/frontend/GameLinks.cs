using Timberline.Core.Diagnostics;
using Timberline.Core.Platform;

namespace Timberline.Game.Frontend;

/// <summary>The addresses the menus open. Settings of the game; an empty one opens nothing.</summary>
public static class GameLinks
{
    public static string GameStoreLink { get; set; } = "https://timberline-game.example/store";
    public static string StudioStoreLink { get; set; } = "https://timberline-game.example/studio";
    public static string RateLink { get; set; } = "https://timberline-game.example/rate";
    public static string MoreGamesLink { get; set; } = "https://timberline-game.example/games";
    public static string PrivacyPolicyLink { get; set; } = "https://timberline-game.example/privacy";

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

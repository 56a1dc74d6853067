using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>One palette and one type scale for every screen: dusk-forest greens, amber accents, cream text.</summary>
public static class GuiPalette
{
    public static readonly Color Panel = new(0.07f, 0.10f, 0.08f, 0.88f);
    public static readonly Color PanelEdge = Color.Hex("#e0a04a");
    public static readonly Color Amber = Color.Hex("#e39a36");
    public static readonly Color AmberDark = Color.Hex("#a9641a");
    public static readonly Color AmberLight = Color.Hex("#f5bd62");
    public static readonly Color Forest = Color.Hex("#2e4a35");
    public static readonly Color ForestDark = Color.Hex("#1b2d21");
    public static readonly Color ForestLight = Color.Hex("#43684c");
    public static readonly Color Danger = Color.Hex("#b8432f");
    public static readonly Color DangerDark = Color.Hex("#7d2a1d");
    public static readonly Color Cream = Color.Hex("#f4ecd8");
    public static readonly Color Ink = Color.Hex("#1a1410");
    public static readonly Color Muted = Color.Hex("#9aa596");
    public static readonly Color Good = Color.Hex("#8fd16a");

    // Type scale in reference pixels (screens are drawn at about 1024 wide).
    public const int Small = 16;
    public const int Body = 20;
    public const int Large = 28;
    public const int Title = 44;
    public const int Hero = 64;
}

/*
 * Turns a style name into a ready GuiStyle, so that a screen needs nothing but the name. Make
 * lower-cases the name and walks a chain of rules from exact to loose: icon table, caption table,
 * numbered tiles, substrings for texts and panels, and last a plain button. The first rule that
 * matches wins, so their order is part of the behaviour. Backgrounds come from GamePictures by
 * name, except for the small round icon buttons, which RoundIcon paints and keeps in a static
 * cache. Make keeps no styles itself and builds a new one on each call.
 */
using Timberline.Core.Gui;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>
/// Every GUI style by name. Buttons carry their own captions (a screen passes an empty text and the
/// style shows "NEXT", a level number or a lock); text styles carry size, colour and alignment.
/// </summary>
internal static class StyleLibrary
{
    /// <summary>
    /// Keys must be lower case, because Make lower-cases the name before the lookup. Several names
    /// may share a caption, as weapon, guns and shop do; Kind picks the button colour from the same
    /// key.
    /// </summary>
    private static readonly Dictionary<string, string> captions = new()
    {
        ["start"] = "START HUNT", ["play"] = "PLAY", ["resume"] = "RESUME", ["retry"] = "RETRY", ["next"] = "NEXT",
        ["hunt"] = "HUNT", ["buy"] = "BUY", ["equip"] = "EQUIP", ["equipped"] = "EQUIPPED", ["rate"] = "RATE",
        ["more"] = "MORE GAMES", ["free_coins"] = "FREE CASH", ["freecoins"] = "FREE CASH", ["yes"] = "YES", ["no"] = "NO",
        ["agree"] = "AGREE", ["decline"] = "DECLINE", ["privacy"] = "PRIVACY POLICY", ["ok"] = "OK", ["weapon"] = "RIFLES",
        ["guns"] = "RIFLES", ["shop"] = "RIFLES", ["missions"] = "MISSIONS", ["settings"] = "SETTINGS", ["exit"] = "EXIT",
        ["quit"] = "QUIT", ["high"] = "HIGH", ["low"] = "LOW", ["on"] = "ON", ["off"] = "OFF", ["unlock"] = "UNLOCK",
        ["select"] = "SELECT", ["skip"] = "SKIP", ["continue"] = "CONTINUE", ["menu"] = "MENU",
        ["less"] = "-", ["more_sens"] = "+", ["switch"] = "SWITCH", ["change"] = "CHANGE",
    };

    /// <summary>
    /// Searched before the captions, so a key present in both tables would become an icon. The
    /// names retry and next are captions, and their icons answer to retry_icon and next_icon
    /// instead.
    /// </summary>
    private static readonly Dictionary<string, string> icons = new()
    {
        ["pause"] = "pause", ["home"] = "home", ["back"] = "back", ["close"] = "close", ["arrow_left"] = "left", ["left"] = "left",
        ["previous"] = "left", ["arrow_right"] = "right", ["right"] = "right", ["locked"] = "lock", ["lock"] = "lock",
        ["zoom"] = "zoom", ["fire"] = "fire", ["sound"] = "sound", ["gear"] = "settings", ["retry_icon"] = "retry", ["next_icon"] = "next",
    };

    public static GuiStyle Make(string name)
    {
        // The lower-case key is used for matching alone; the style itself keeps the name as the
        // caller wrote it.
        string key = name.ToLowerInvariant();
        if (icons.TryGetValue(key, out var icon)) return IconButton(name, icon, key is "fire" or "zoom");
        if (captions.TryGetValue(key, out var caption)) return Button(name, caption, Kind(key));
        // The number is parsed and printed again, so "level07" shows "7". A name with no number
        // after the prefix, such as "level", fails the parse and falls through to the rules below.
        if (key.StartsWith("level", StringComparison.Ordinal) && int.TryParse(key[5..], out int n)) return LevelTile(name, n.ToString());
        if (key.StartsWith("mission", StringComparison.Ordinal) && int.TryParse(key[7..], out int m)) return LevelTile(name, m.ToString());
        // The rifle's name sits on an amber ribbon: dark ink reads there, light text does not.
        if (key == "gun_title") return Text(name, GuiPalette.Title, GuiPalette.Ink, TextAnchor.MiddleCenter, bold: true, shadow: false);
        // From here substrings decide, and a name may fit several rules. "price_text" contains
        // both "price" and "text" and becomes large amber text because the price rule comes first;
        // "hint_panel" becomes body text because the hint rule precedes the panel rule.
        if (key.Contains("title")) return Text(name, GuiPalette.Title, GuiPalette.AmberLight, TextAnchor.MiddleCenter, bold: true, outline: true);
        if (key.Contains("hud") || key.Contains("clock") || key.Contains("timer") || key.Contains("kill") || key.Contains("health"))
            return Text(name, GuiPalette.Large, GuiPalette.Cream, TextAnchor.MiddleCenter, bold: true);
        if (key.Contains("reward") || key.Contains("result") || key.Contains("score")) return Text(name, GuiPalette.Large, GuiPalette.Cream, TextAnchor.MiddleCenter, bold: true);
        if (key.Contains("price") || key.Contains("cash") || key.Contains("coin")) return Text(name, GuiPalette.Large, GuiPalette.AmberLight, TextAnchor.MiddleCenter, bold: true);
        // The briefing's lines start at the panel's left edge; their rectangles run past its right.
        if (key.Contains("brief")) return Text(name, GuiPalette.Body + 2, GuiPalette.Cream, TextAnchor.MiddleLeft, bold: false, wrap: true);
        if (key.Contains("hint") || key.Contains("brief") || key.Contains("desc") || key.Contains("text") || key.Contains("label") || key.Contains("info") || key.Contains("notice"))
            return Text(name, GuiPalette.Body, GuiPalette.Cream, TextAnchor.MiddleCenter, bold: false, wrap: true);
        if (key.Contains("panel") || key.Contains("box") || key.Contains("bg") || key.Contains("dialog"))
            return new GuiStyle(name) { Normal = { Background = GamePictures.Get("panel"), TextColor = GuiPalette.Cream }, FontSize = GuiPalette.Body, WordWrap = true, Alignment = TextAnchor.MiddleCenter };
        if (key == "empty" || key == "none") return new GuiStyle(name);
        // Anything else is a plain button whose caption is its name.
        return Button(name, Humanize(name), "primary");
    }

    /// <summary>
    /// Called with keys of the caption table, so a new caption is a primary button unless its key
    /// is also listed here.
    /// </summary>
    private static string Kind(string key) => key switch
    {
        "retry" or "no" or "decline" or "quit" or "exit" => "danger",
        "rate" or "more" or "privacy" or "settings" or "missions" or "weapon" or "guns" or "shop" or "low" or "off" or "menu" or "skip" => "secondary",
        _ => "primary",
    };

    /// <summary>
    /// "daily_bonus" becomes "DAILY BONUS".
    /// </summary>
    private static string Humanize(string name) => name.Replace('_', ' ').ToUpperInvariant();

    public static GuiStyle Button(string name, string caption, string kind)
    {
        // The kind is part of the picture's name: "secondary" gives "button_secondary", with
        // "_hover" and "_active" added for the other states. The danger kind uses one picture for
        // all three states, so its hover shows in the text colour alone.
        string b = kind == "primary" ? "button" : "button_" + kind;
        return new GuiStyle(name)
        {
            Normal = { Background = GamePictures.Get(b), TextColor = kind == "primary" ? GuiPalette.Ink : GuiPalette.Cream },
            Hover = { Background = GamePictures.Get(kind == "danger" ? b : b + "_hover"), TextColor = kind == "primary" ? GuiPalette.Ink : Color.White },
            Active = { Background = GamePictures.Get(kind == "danger" ? b : b + "_active"), TextColor = GuiPalette.Cream },
            Caption = caption,
            FontSize = GuiPalette.Large,
            Bold = true,
            Shadow = kind != "primary",
        };
    }

    private static GuiStyle IconButton(string name, string icon, bool big)
    {
        // Make passes big for fire and zoom alone, so whatever is not fire here is zoom. Big icons
        // keep their face on hover and change when pressed; round icons use the hover picture for
        // both states.
        var face = big ? GamePictures.Get(icon == "fire" ? "fire_up" : "zoom") : RoundIcon(icon, hover: false);
        return new GuiStyle(name)
        {
            Normal = { Background = face },
            Hover = { Background = big ? face : RoundIcon(icon, hover: true) },
            Active = { Background = big ? GamePictures.Get(icon == "fire" ? "fire_down" : "zoom_down") : RoundIcon(icon, hover: true) },
            StretchBackground = false,
        };
    }

    /// <summary>
    /// Keyed by icon and hover state, so styles that share an icon, such as left and previous, also
    /// share its texture.
    /// </summary>
    private static readonly Dictionary<(string, bool), Texture2D> roundIcons = new();

    private static Texture2D RoundIcon(string icon, bool hover)
    {
        if (roundIcons.TryGetValue((icon, hover), out var t)) return t;
        var c = new Canvas(128, 128);
        // Later fills cover earlier ones: a dark disc offset by 2 as a shadow, a rim disc of
        // radius 60, then a face of radius 55 that leaves 5 pixels of rim showing, and the icon on
        // top.
        c.Fill(Canvas.Circle(64, 66, 60), new Color(0, 0, 0, 0.3f));
        c.Fill(Canvas.Circle(64, 64, 60), hover ? GuiPalette.AmberLight : GuiPalette.PanelEdge);
        c.Fill(Canvas.Circle(64, 64, 55), c.Vertical(hover ? GuiPalette.ForestLight : GuiPalette.Forest, GuiPalette.ForestDark));
        Icons.Draw(c, icon, GuiPalette.Cream);
        t = c.ToTexture($"round_{icon}{(hover ? "_hover" : "")}");
        roundIcons[(icon, hover)] = t;
        return t;
    }

    private static GuiStyle LevelTile(string name, string caption) => new(name)
    {
        Normal = { Background = GamePictures.Get("level_tile"), TextColor = GuiPalette.Cream },
        Hover = { Background = GamePictures.Get("level_tile_hover"), TextColor = Color.White },
        Active = { Background = GamePictures.Get("level_tile"), TextColor = GuiPalette.AmberLight },
        Caption = caption,
        FontSize = GuiPalette.Title,
        Bold = true,
    };

    /// <summary>
    /// All three states get the same colour, so a text does not react to the pointer. No background
    /// is set.
    /// </summary>
    private static GuiStyle Text(string name, int size, Color color, TextAnchor anchor, bool bold, bool wrap = false,
        bool shadow = true, bool outline = false) => new(name)
    {
        Normal = { TextColor = color },
        Hover = { TextColor = color },
        Active = { TextColor = color },
        FontSize = size,
        Bold = bold,
        Alignment = anchor,
        WordWrap = wrap,
        Shadow = shadow,
        Outline = outline,
    };
}

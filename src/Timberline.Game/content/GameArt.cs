using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Render;

namespace Timberline.Game.Content;

/// <summary>
/// Named GUI styles of every screen ("start", "pause", "resume", "retry", "home", "next", "fire", "zoom" ...).
/// An unknown name gets a plain button carrying the name as its caption, so nothing is ever missing on screen.
/// </summary>
public static class GameStyles
{
    private static readonly Dictionary<string, GuiStyle> cache = new();

    public static GuiStyle Get(string name)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        s = Gui.StyleLibrary.Make(name);
        cache[name] = s;
        return s;
    }
}

/// <summary>Named pictures ("scope1", "crosshair", "briefing", "dimmer" ...). Unknown names get a neutral panel.</summary>
public static class GamePictures
{
    private static readonly Dictionary<string, Texture2D> cache = new();

    public static Texture2D Get(string name)
    {
        if (cache.TryGetValue(name, out var t)) return t;
        t = Gui.PictureLibrary.Make(name);
        cache[name] = t;
        return t;
    }
}

/// <summary>Named synthesized sounds ("shot1", "bolt_start", "impact_flesh", "death_stag", "click" ...).</summary>
public static class GameSounds
{
    private static readonly Dictionary<string, SoundClip> cache = new();

    public static SoundClip Get(string name)
    {
        if (cache.TryGetValue(name, out var c)) return c;
        c = Sound.SoundLibrary.Make(name);
        cache[name] = c;
        return c;
    }
}

using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Render;

namespace Timberline.Game.Content;

/// <summary>
/// Named GUI styles of every screen ("start", "pause", "resume", "retry", "home", "next", "fire", "zoom" ...).
/// An unknown name gets a plain style carrying the name as its caption, so nothing is ever missing on screen.
/// </summary>
public static class GameStyles
{
    private static readonly Dictionary<string, GuiStyle> cache = new();

    public static GuiStyle Get(string name)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        s = new GuiStyle(name) { Caption = name.ToUpperInvariant() };
        s.Normal.Background = GamePictures.Get("button");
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
        t = new Texture2D(name, 8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) t.SetPixel(x, y, new Color(0.15f, 0.18f, 0.16f, 0.85f));
        t.Apply();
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
        c = new SoundClip(name, 22050, new short[2205]);
        cache[name] = c;
        return c;
    }
}

using Timberline.Game.Content.Sound;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;

namespace Timberline.Game.Scenes;

/// <summary>Builds the laid-out screen parts of the menu scenes (1280 x 800 reference pixels).</summary>
internal static class MenuUi
{
    public const float W = 1280f, H = 800f;

    public static SceneNode Node(Scene scene, SceneNode? parent, string name) =>
        parent is null ? scene.CreateNode(name) : parent.CreateChild(name);

    /// <summary>A picture; one that <paramref name="blocks"/> keeps the pointer from the controls under it.</summary>
    public static ScreenPicture Picture(Scene scene, SceneNode? parent, string name, ScreenRect rect, Texture2D? texture, int order,
        bool keepAspect = false, bool blocks = false)
    {
        var n = Node(scene, parent, name);
        return n.AddComponent<ScreenPicture>(p =>
        {
            p.Rect = rect; p.ReferenceWidth = W; p.ReferenceHeight = H; p.Texture = texture; p.Order = order;
            p.KeepAspect = keepAspect; p.RaycastTarget = blocks;
        });
    }

    public static UiText Text(Scene scene, SceneNode? parent, string name, ScreenRect rect, string text, GuiStyle? style, int order)
    {
        var n = Node(scene, parent, name);
        return n.AddComponent<UiText>(t =>
        {
            t.Rect = rect; t.ReferenceWidth = W; t.ReferenceHeight = H; t.Text = text; t.Style = style; t.Order = order; t.RaycastTarget = false;
        });
    }

    /// <summary>The style's text settings without its plate, for a caption over a picture.</summary>
    public static GuiStyle CaptionOf(GuiStyle style)
    {
        var c = style.Copy(style.Name + "_caption");
        c.Normal.Background = null; c.Hover.Background = null; c.Active.Background = null;
        return c;
    }

    /// <summary>A picture control wired to a handler, in the look of a named style.</summary>
    public static PanelButton Button(Scene scene, SceneNode? parent, string name, ScreenRect rect, string styleName, Action onPress, int order,
        string? caption = null, SoundSource? tap = null)
    {
        var style = GameStyles.Get(styleName);
        var n = Node(scene, parent, name);
        n.AddComponent<ScreenPicture>(p =>
        {
            p.Rect = rect; p.ReferenceWidth = W; p.ReferenceHeight = H; p.Texture = style.Normal.Background; p.Order = order;
            p.KeepAspect = !style.StretchBackground;
        });
        var b = n.AddComponent<PanelButton>(b =>
        {
            b.normalTexture = style.Normal.Background; b.hoverTexture = style.Hover.Background ?? style.Normal.Background;
            b.onPress = onPress; b.tapSound = tap;
        });
        string? text = caption ?? style.Caption;
        if (!string.IsNullOrEmpty(text)) Text(scene, n, name + " caption", rect, text, CaptionOf(style), order + 1);
        return b;
    }

    /// <summary>A main-menu picture button of the given class, in the look of a named style.</summary>
    public static T PictureButton<T>(Scene scene, string name, ScreenRect rect, string styleName, int order, Action<T>? setup = null)
        where T : Frontend.PictureButton, new()
    {
        var style = GameStyles.Get(styleName);
        var n = scene.CreateNode(name);
        n.AddComponent<ScreenPicture>(p =>
        {
            p.Rect = rect; p.ReferenceWidth = W; p.ReferenceHeight = H; p.Texture = style.Normal.Background; p.Order = order;
            p.KeepAspect = !style.StretchBackground;
        });
        n.AddComponent<SoundSource>();
        var b = n.AddComponent<T>(b =>
        {
            b.normalTexture = style.Normal.Background; b.hoverTexture = style.Hover.Background ?? style.Normal.Background;
            b.btnClick = GameSounds.Get("click");
            setup?.Invoke(b);
        });
        if (!string.IsNullOrEmpty(style.Caption)) Text(scene, n, name + " caption", rect, style.Caption, CaptionOf(style), order + 1);
        return b;
    }

    /// <summary>A full-screen picture under everything.</summary>
    public static ScreenPicture Backdrop(Scene scene, SceneNode? parent, string picture) =>
        Picture(scene, parent, "Backdrop", new ScreenRect(0, 0, W, H), GamePictures.Get(picture), -100);

    /// <summary>A camera that clears to a colour (screens without a 3D view still need one).</summary>
    public static ViewCamera FlatCamera(Scene scene, Color background)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        return cam.AddComponent<ViewCamera>(c => { c.Clear = CameraClear.SolidColor; c.BackgroundColor = background; });
    }

    /// <summary>The menu music: the source's looping clip, driven by "Music".</summary>
    public static void Music(Scene scene, string clip = "menu_music")
    {
        var n = scene.CreateNode("Music");
        var music = GameSounds.Get(clip);
        n.AddComponent<SoundSource>(s => { s.Clip = music; s.Loop = true; s.Bus = AudioBus.Music; s.Priority = SoundPriority.Music; });
        n.AddComponent<bgmusic>(b => b.bgmusicaud = music);
    }
}

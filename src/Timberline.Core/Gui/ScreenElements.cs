using Timberline.Core.Input;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Core.Gui;

/// <summary>
/// A screen-space element laid out in the scene (not drawn by an OnGUI): a rectangle in its own
/// reference resolution, scaled to the window. Drawn under the immediate-mode GUI.
/// </summary>
public abstract class ScreenElement : Component
{
    private static readonly List<ScreenElement> live = new();
    private static ScreenElement? hovered;

    public ScreenRect Rect;
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 800f;
    public Color Color = Color.White;

    /// <summary>Draw order among elements: higher draws later (on top).</summary>
    public int Order;

    /// <summary>Whether it takes pointer events.</summary>
    public bool RaycastTarget = true;

    public ScreenRect ScreenRectPixels => new(Rect.X * Screen.Width / ReferenceWidth, Rect.Y * Screen.Height / ReferenceHeight,
        Rect.Width * Screen.Width / ReferenceWidth, Rect.Height * Screen.Height / ReferenceHeight);

    protected override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected override void OnDisable() { live.Remove(this); if (hovered == this) hovered = null; }
    protected override void OnDestroy() { live.Remove(this); if (hovered == this) hovered = null; }

    internal abstract void Emit();

    /// <summary>The loop's canvas pass: pointer events, then drawing, before any OnGUI.</summary>
    internal static void RunCanvas()
    {
        live.RemoveAll(e => e.Destroyed || e.Node is null || e.Node.IsDestroyed);
        if (live.Count == 0) { hovered = null; return; }
        live.Sort((a, b) => a.Order.CompareTo(b.Order));
        var snapshot = live.ToArray();
        var pointer = GameInput.PointerPosition;
        ScreenElement? top = null;
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            var e = snapshot[i];
            if (e.RaycastTarget && e.IsActiveAndEnabled && e.IsShown && e.ScreenRectPixels.Contains(pointer)) { top = e; break; }
        }
        if (top != hovered)
        {
            var old = hovered;
            hovered = top;
            if (old is not null && !old.Destroyed) foreach (var c in old.Node.Components.ToArray()) Scene.Guard(c, c.CallOnPointerExit);
            if (top is not null) foreach (var c in top.Node.Components.ToArray()) Scene.Guard(c, c.CallOnPointerEnter);
        }
        if (top is not null && GameInput.PointerDown)
            foreach (var c in top.Node.Components.ToArray()) Scene.Guard(c, c.CallOnPointerDown);
        foreach (var e in snapshot)
            if (e.IsActiveAndEnabled && e.IsShown) e.Emit();
    }

    /// <summary>Whether the element is visible (a picture can be switched off and still be enabled).</summary>
    protected virtual bool IsShown => true;

    internal static void Reset() { live.Clear(); hovered = null; }
}

/// <summary>A picture on the screen; can be switched off and reports pointer enter, leave and down.</summary>
public sealed class ScreenPicture : ScreenElement
{
    public Texture2D? Texture;
    public bool KeepAspect;

    /// <summary>Whether the picture is shown and takes pointer events.</summary>
    public bool PictureEnabled = true;

    protected override bool IsShown => PictureEnabled && Texture is not null;

    internal override void Emit()
    {
        var prev = Gui.Matrix; var prevColor = Gui.Color;
        Gui.Matrix = System.Numerics.Matrix3x2.CreateScale(Screen.Width / ReferenceWidth, Screen.Height / ReferenceHeight);
        Gui.Color = Color;
        Gui.DrawTexture(Rect, Texture, KeepAspect ? ScaleMode.ScaleToFit : ScaleMode.StretchToFill);
        Gui.Matrix = prev; Gui.Color = prevColor;
    }
}

/// <summary>A text on the screen whose text can be set.</summary>
public class ScreenText : ScreenElement
{
    public string Text = "";
    public GuiStyle? Style;

    protected override bool IsShown => !string.IsNullOrEmpty(Text);

    internal override void Emit()
    {
        var prev = Gui.Matrix; var prevColor = Gui.Color;
        Gui.Matrix = System.Numerics.Matrix3x2.CreateScale(Screen.Width / ReferenceWidth, Screen.Height / ReferenceHeight);
        Gui.Color = Color;
        Gui.Label(Rect, Text, Style);
        Gui.Matrix = prev; Gui.Color = prevColor;
    }
}

/// <summary>The other screen text element the game's panels use; behaves as <see cref="ScreenText"/>.</summary>
public sealed class UiText : ScreenText
{
}

using System.Numerics;
using Timberline.Core.Input;
using Timberline.Core.Render;

namespace Timberline.Core.Gui;

public enum GuiCommandKind { Texture, Text, Rect }

/// <summary>One drawing command in screen pixels (origin top left), ready for the backend.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, ScreenRect Rect, Texture2D? Texture, string? Text, GuiStyle? Style,
    Color Tint, float FontPixels, bool KeepAspect, bool Control = false);

public enum ScaleMode { StretchToFill, ScaleToFit, ScaleAndCrop }

/// <summary>
/// Immediate-mode GUI: every OnGUI draws from scratch into one command list per frame.
/// Rectangles are in the caller's reference pixels and go through <see cref="Matrix"/> (a scale).
/// A button clicks on the frame the pointer is released inside it after being pressed inside it.
/// </summary>
public static class Gui
{
    private static readonly List<GuiCommand> commands = new();
    private static Vector2? pressAt;
    private static bool releaseUsed;

    // Keyboard and pad focus: the buttons of a pass are numbered in the order they are drawn; arrows and
    // Tab move the focus among the last pass's buttons, Enter presses the focused one. The focus shows
    // once such a key is used and hides again when the pointer moves or presses.
    private static int buttonsThisPass, buttonsLastPass, focus = -1;
    private static bool focusShown;
    private static Vector2 lastPointer;

    /// <summary>The focus ring's colour.</summary>
    public static Color FocusColor { get; set; } = new(1f, 0.78f, 0.25f, 1f);

    /// <summary>Number of the focused button in its pass, or -1 when the focus is not shown.</summary>
    public static int FocusedButton => focusShown ? focus : -1;

    public static IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>The GUI transform: a scale (translation is honoured, rotation ignored).</summary>
    public static Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Tint applied to everything drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Text size used by styles with font size 0, in reference pixels.</summary>
    public static int DefaultFontSize { get; set; } = 18;

    /// <summary>Fallback style for plain labels and buttons (the content kit installs the game's own).</summary>
    public static GuiStyle DefaultLabel { get; set; } = new("label") { Alignment = TextAnchor.UpperLeft };
    public static GuiStyle DefaultButton { get; set; } = new("button");
    public static GuiStyle DefaultBox { get; set; } = new("box") { Alignment = TextAnchor.UpperCenter };

    /// <summary>Whether the pointer went down over any button this frame (lets world input ignore GUI presses).</summary>
    public static bool PointerOverControl { get; private set; }

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;

    /// <summary>The loop starts each GUI pass with this.</summary>
    internal static void BeginFrame()
    {
        commands.Clear();
        Matrix = Matrix3x2.Identity;
        Color = Color.White;
        releaseUsed = false;
        PointerOverControl = false;
        if (GameInput.PointerDown) pressAt = GameInput.PointerPosition;
        MoveFocus();
    }

    private static void MoveFocus()
    {
        buttonsLastPass = buttonsThisPass;
        buttonsThisPass = 0;
        if (GameInput.PointerDown || GameInput.PointerPosition != lastPointer) focusShown = false;
        lastPointer = GameInput.PointerPosition;
        int n = buttonsLastPass;
        if (n == 0) { focus = -1; return; }
        bool back = GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift);
        int step = GameInput.GetKeyDown(Key.Down) || GameInput.GetKeyDown(Key.Right) || (GameInput.GetKeyDown(Key.Tab) && !back) ? 1
            : GameInput.GetKeyDown(Key.Up) || GameInput.GetKeyDown(Key.Left) || (GameInput.GetKeyDown(Key.Tab) && back) ? -1 : 0;
        if (step != 0)
        {
            // The first such key only shows the focus where it was (the first button on a new screen).
            focus = !focusShown || focus < 0 || focus >= n ? Math.Clamp(focus, 0, n - 1) : (focus + step + n) % n;
            focusShown = true;
        }
        if (focus >= n) focus = n - 1;
    }

    /// <summary>A new screen starts with no focus: the next arrow or Tab shows it on its first button.</summary>
    internal static void ForgetFocus()
    {
        focus = -1; focusShown = false;
    }

    internal static void EndFrame()
    {
        if (GameInput.PointerUp) pressAt = null;
    }

    internal static void Reset()
    {
        commands.Clear(); pressAt = null; Matrix = Matrix3x2.Identity; Color = Color.White;
        buttonsThisPass = buttonsLastPass = 0; focus = -1; focusShown = false; lastPointer = Vector2.Zero;
    }

    public static ScreenRect ToScreen(ScreenRect r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), Matrix);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), Matrix);
        return new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Text follows the smaller of the two scales, so a caption fits its control as it did at the reference size.</summary>
    private static float FontPixels(GuiStyle? s)
    {
        float sx = MathF.Abs(Matrix.M11), sy = MathF.Abs(Matrix.M22);
        float scale = sx == 0 || sy == 0 ? 1 : MathF.Min(sx, sy);
        return (s is { FontSize: > 0 } ? s.FontSize : DefaultFontSize) * scale;
    }

    public static void DrawTexture(ScreenRect rect, Texture2D? texture, ScaleMode mode = ScaleMode.StretchToFill)
    {
        if (texture is null) return;
        commands.Add(new GuiCommand(GuiCommandKind.Texture, ToScreen(rect), texture, null, null, Color, 0, mode == ScaleMode.ScaleToFit));
    }

    /// <summary>A filled rectangle of the current tint (dimmers, bars).</summary>
    public static void FillRect(ScreenRect rect, Color color) =>
        commands.Add(new GuiCommand(GuiCommandKind.Rect, ToScreen(rect), null, null, null, color * Color, 0, false));

    public static void Label(ScreenRect rect, string? text, GuiStyle? style = null)
    {
        style ??= DefaultLabel;
        var screen = ToScreen(rect);
        if (style.Normal.Background is { } bg) commands.Add(new GuiCommand(GuiCommandKind.Texture, screen, bg, null, style, Color, 0, !style.StretchBackground));
        if (string.IsNullOrEmpty(text)) text = style.Caption;
        if (!string.IsNullOrEmpty(text)) commands.Add(new GuiCommand(GuiCommandKind.Text, screen, null, text, style, style.Normal.TextColor * Color, FontPixels(style), false));
    }

    public static void Label(ScreenRect rect, Texture2D? picture) => DrawTexture(rect, picture, ScaleMode.ScaleToFit);

    public static void Box(ScreenRect rect, string? text, GuiStyle? style = null) => Label(rect, text, style ?? DefaultBox);

    /// <summary>A button; true on the frame of its click.</summary>
    public static bool Button(ScreenRect rect, string? text, GuiStyle? style = null) => ButtonCore(rect, text, null, style ?? DefaultButton);

    /// <summary>A button showing a picture (centred, aspect kept) over its style's background.</summary>
    public static bool Button(ScreenRect rect, Texture2D? picture, GuiStyle? style = null) => ButtonCore(rect, null, picture, style ?? DefaultButton);

    private static bool ButtonCore(ScreenRect rect, string? text, Texture2D? picture, GuiStyle style)
    {
        var screen = ToScreen(rect);
        int index = buttonsThisPass++;
        bool focused = focusShown && index == focus;
        var pointer = GameInput.PointerPosition;
        bool inside = screen.Contains(pointer);
        bool pressedHere = pressAt is { } p && screen.Contains(p);
        bool held = GameInput.PointerHeld && pressedHere;
        var state = held && inside ? style.Active : inside ? style.Hover : style.Normal;
        var bg = state.Background ?? style.Normal.Background;
        if (bg is not null) commands.Add(new GuiCommand(GuiCommandKind.Texture, screen, bg, null, style, Color, 0, !style.StretchBackground, true));
        if (picture is not null) commands.Add(new GuiCommand(GuiCommandKind.Texture, screen, picture, null, style, Color, 0, true, true));
        if (string.IsNullOrEmpty(text)) text = style.Caption;
        if (!string.IsNullOrEmpty(text)) commands.Add(new GuiCommand(GuiCommandKind.Text, screen, null, text, style, state.TextColor * Color, FontPixels(style), false, true));
        if (focused) DrawFocusRing(screen);
        if (GameInput.PointerDown && inside) PointerOverControl = true;
        if (GameInput.PointerUp && !releaseUsed && pressedHere && inside)
        {
            releaseUsed = true;
            return true;
        }
        if (focused && GameInput.GetKeyDown(Key.Enter))
        {
            // Enter pressed this button: the screen's own Enter shortcut must not act on it as well.
            GameInput.MarkKeyHandled(Key.Enter);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A control that is not a GUI button (a picture wired to a handler) takes its turn in the focus
    /// order: its ring is drawn while focused, and true is returned on the frame Enter presses it.
    /// The rectangle is in window pixels.
    /// </summary>
    public static bool FocusTarget(ScreenRect pixels)
    {
        int index = buttonsThisPass++;
        if (!focusShown || index != focus) return false;
        DrawFocusRing(pixels);
        if (!GameInput.GetKeyDown(Key.Enter)) return false;
        GameInput.MarkKeyHandled(Key.Enter);
        return true;
    }

    private static void DrawFocusRing(ScreenRect r)
    {
        float t = MathF.Max(2f, MathF.Round(MathF.Min(Screen.Width, Screen.Height) / 240f));
        var c = FocusColor * Color;
        commands.Add(new GuiCommand(GuiCommandKind.Rect, new ScreenRect(r.X - t, r.Y - t, r.Width + 2 * t, t), null, null, null, c, 0, false));
        commands.Add(new GuiCommand(GuiCommandKind.Rect, new ScreenRect(r.X - t, r.YMax, r.Width + 2 * t, t), null, null, null, c, 0, false));
        commands.Add(new GuiCommand(GuiCommandKind.Rect, new ScreenRect(r.X - t, r.Y, t, r.Height), null, null, null, c, 0, false));
        commands.Add(new GuiCommand(GuiCommandKind.Rect, new ScreenRect(r.XMax, r.Y, t, r.Height), null, null, null, c, 0, false));
    }

    /// <summary>
    /// Draws a group of rectangles (a dialogue, a plate with its captions) as one piece: inside the
    /// scope, rectangles are still in the caller's reference pixels, but the group keeps its aspect
    /// and stays in the window. Dispose the scope to return to the caller's transform.
    /// </summary>
    public static PanelScope Panel(ScreenRect bounds)
    {
        var previous = Matrix;
        Matrix = FitPanel(bounds, previous, Screen.Width, Screen.Height);
        return new PanelScope(previous);
    }

    public readonly struct PanelScope(Matrix3x2 previous) : IDisposable
    {
        public void Dispose() => Matrix = previous;
    }

    /// <summary>
    /// The transform that draws a panel given in reference pixels under <paramref name="outer"/>:
    /// one scale for both axes (the smaller of the outer two, less if the panel would not fit the
    /// window), placed where the stretched panel sits relative to the free space, so a panel at the
    /// right edge stays at the right edge and a centred one stays centred.
    /// </summary>
    public static Matrix3x2 FitPanel(ScreenRect bounds, Matrix3x2 outer, float windowWidth, float windowHeight)
    {
        if (bounds.Width <= 0 || bounds.Height <= 0) return outer;
        float sx = MathF.Abs(outer.M11), sy = MathF.Abs(outer.M22);
        float u = MathF.Min(MathF.Min(sx, sy), MathF.Min(windowWidth / bounds.Width, windowHeight / bounds.Height));
        var a = Vector2.Transform(new Vector2(bounds.X, bounds.Y), outer);
        var b = Vector2.Transform(new Vector2(bounds.XMax, bounds.YMax), outer);
        float x = Place(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), windowWidth, bounds.Width * u);
        float y = Place(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y), windowHeight, bounds.Height * u);
        return Matrix3x2.CreateScale(u) * Matrix3x2.CreateTranslation(x - bounds.X * u, y - bounds.Y * u);
    }

    private static float Place(float from, float to, float window, float size)
    {
        float before = MathF.Max(0, from), after = MathF.Max(0, window - to);
        float share = before + after > 0.001f ? before / (before + after) : 0.5f;
        return share * (window - size);
    }

    /// <summary>The scale helper of every GUI screen: sets the matrix so rectangles are in reference pixels.</summary>
    public static Vector3 ApplyScale(float originalWidth, float originalHeight)
    {
        var scale = new Vector3(Screen.Width / originalWidth, Screen.Height / originalHeight, 1f);
        Matrix = Matrix3x2.CreateScale(scale.X, scale.Y);
        return scale;
    }
}

using Timberline.Core.Render;

namespace Timberline.Core.Gui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>The look of one state of a control.</summary>
public sealed class GuiStyleState
{
    public Texture2D? Background;
    public Color TextColor = Color.White;
}

/// <summary>How a label or button looks: pictures per state and text settings.</summary>
public sealed class GuiStyle
{
    public GuiStyle(string name = "") => Name = name;

    public string Name { get; }
    public GuiStyleState Normal { get; init; } = new();
    public GuiStyleState Hover { get; init; } = new();
    public GuiStyleState Active { get; init; } = new();

    /// <summary>Text the style draws itself when the control passes none (a button's "NEXT", a level number).</summary>
    public string? Caption { get; set; }

    /// <summary>Pixel size of text in reference pixels; 0 uses the GUI's default.</summary>
    public int FontSize { get; set; }
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; }

    /// <summary>Drop shadow under text (readable over the 3D view).</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>A dark edge all round the text, for captions over busy or light pictures.</summary>
    public bool Outline { get; set; }

    /// <summary>Stretches the background to the rectangle (true) or keeps its aspect and centres it.</summary>
    public bool StretchBackground { get; set; } = true;

    public GuiStyle Copy(string? name = null) => new(name ?? Name)
    {
        Normal = new GuiStyleState { Background = Normal.Background, TextColor = Normal.TextColor },
        Hover = new GuiStyleState { Background = Hover.Background, TextColor = Hover.TextColor },
        Active = new GuiStyleState { Background = Active.Background, TextColor = Active.TextColor },
        Caption = Caption, FontSize = FontSize, Bold = Bold, Alignment = Alignment, WordWrap = WordWrap, Shadow = Shadow, Outline = Outline, StretchBackground = StretchBackground,
    };

    public override string ToString() => Name;
}

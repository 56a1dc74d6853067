using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;

namespace Timberline.Game.Frontend;

/// <summary>
/// A strip at the foot of a main menu while the store cannot be written (locked by another program,
/// a full disk, no permission): the player learns that this run's progress is kept in memory only.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Prefix = "Progress is not being saved: ";
    private const float RefW = 1280f, RefH = 800f;

    /// <summary>Where the strip sits (reference pixels): between the corner buttons of every menu.</summary>
    public static readonly ScreenRect StripRect = new(300, 752, 680, 40);

    private GuiStyle? style;

    /// <summary>The line shown, or null while progress is being saved.</summary>
    public static string? Text => PrefStore.SaveProblem is { } problem ? Prefix + SafeText.OneLine(problem, 110) : null;

    protected override void OnGUI()
    {
        if (Text is not { } text) return;
        style ??= GameStyles.Get("notice_text").Copy("save_notice");
        style.FontSize = 15;
        style.WordWrap = true;
        Gui.ApplyScale(RefW, RefH);
        Gui.FillRect(StripRect, new Color(0.05f, 0.04f, 0.03f, 0.8f));
        Gui.Label(StripRect, text, style);
        Gui.Matrix = Matrix3x2.Identity;
    }
}

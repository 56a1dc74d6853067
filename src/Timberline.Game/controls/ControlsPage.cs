using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Scenes;
using Timberline.Game.Content;

namespace Timberline.Game.Controls;

/// <summary>
/// The controls page: every action of the hunt with its key and its pad button. Choosing one listens
/// for the next key or button and binds it, unless another action has it; Escape stops listening.
/// Reset puts every default back; Back (or Escape) returns to the screen that opened the page.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string SceneName = "Controls";

    public float originalWidth = 1280f, originalHeight = 800f;
    public GuiStyle? titlestyle, labelstyle, bindstyle, resetstyle, backstyle, messagestyle;

    /// <summary>The scene Back returns to (the settings screen sets it when it opens the page).</summary>
    public static string ReturnTo { get; set; } = "Newmenu";

    /// <summary>Opens the page; Back comes back to <paramref name="returnTo"/>.</summary>
    public static void Open(string returnTo)
    {
        ReturnTo = returnTo;
        SceneManager.LoadScene(SceneName);
    }

    private ControlAction? listening;
    private bool listeningForPad;
    private bool listenArmed;

    /// <summary>The last refusal or confirmation, shown under the table.</summary>
    public string Message { get; private set; } = "";

    /// <summary>What the page is waiting for, if anything.</summary>
    public (ControlAction action, bool pad)? Listening => listening is { } a ? (a, listeningForPad) : null;

    protected override void Awake()
    {
        titlestyle ??= GameStyles.Get("controls_title");
        labelstyle ??= Left(GameStyles.Get("controls_label"));
        bindstyle ??= GameStyles.Get("bind");
        resetstyle ??= GameStyles.Get("reset");
        backstyle ??= GameStyles.Get("back_button");
        messagestyle ??= GameStyles.Get("controls_notice");
    }

    private static GuiStyle Left(GuiStyle s)
    {
        var c = s.Copy();
        c.Alignment = TextAnchor.MiddleLeft;
        return c;
    }

    /// <summary>Starts listening for a key (or, with <paramref name="pad"/>, a pad button) for an action.</summary>
    public void Listen(ControlAction action, bool pad)
    {
        listening = action;
        listeningForPad = pad;
        listenArmed = false;
        Message = pad ? "Press a pad button (Escape to keep the old one)" : "Press a key (Escape to keep the old one)";
    }

    private void Capture()
    {
        if (listening is not { } action) return;
        // The press that chose the entry is not the binding.
        if (!listenArmed) { listenArmed = true; return; }
        if (listeningForPad)
        {
            var p = ControlBindings.PadPressedThisFrame();
            if (p != PadButton.None) { Finish(ControlBindings.TryBindPad(action, p), action, ControlBindings.PadName(p)); return; }
            if (GameInput.GetKeyDown(Key.Escape)) Cancel();
            return;
        }
        if (GameInput.GetKeyDown(Key.Escape)) { Cancel(); return; }
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.MouseLeft or Key.MouseRight or Key.MouseMiddle || !GameInput.GetKeyDown(k)) continue;
            Finish(ControlBindings.TryBindKey(action, k), action, ControlBindings.KeyName(k));
            return;
        }
    }

    private void Finish(string? refusal, ControlAction action, string what)
    {
        Message = refusal ?? $"{ControlBindings.All[(int)action].Label}: {what}";
        listening = null;
        // The key that was just bound must not also press a button or leave the page.
        GameInput.MarkKeyHandled(Key.Enter);
        GameInput.MarkKeyHandled(Key.Escape);
    }

    private void Cancel()
    {
        listening = null;
        Message = "";
        GameInput.MarkKeyHandled(Key.Escape);
    }

    public void ResetDefaults()
    {
        listening = null;
        ControlBindings.ResetToDefaults();
        Message = "Every control is back to its default";
    }

    public void Back()
    {
        listening = null;
        SceneManager.LoadScene(ReturnTo);
    }

    protected override void OnGUI()
    {
        var previous = Gui.Matrix;
        try
        {
            Gui.ApplyScale(originalWidth, originalHeight);
            Capture();
            float w = originalWidth;
            Gui.Label(new ScreenRect(0, 30, w, 70), "CONTROLS", titlestyle);
            Gui.Label(new ScreenRect(180, 105, 340, 36), "ACTION", labelstyle);
            Gui.Label(new ScreenRect(560, 105, 220, 36), "KEY", messagestyle);
            Gui.Label(new ScreenRect(820, 105, 220, 36), "PAD", messagestyle);
            for (int i = 0; i < ControlBindings.All.Count; i++)
            {
                var b = ControlBindings.All[i];
                float y = 145 + i * 56;
                Gui.Label(new ScreenRect(180, y, 360, 48), b.Label, labelstyle);
                bool keyWait = listening == b.Action && !listeningForPad, padWait = listening == b.Action && listeningForPad;
                if (Gui.Button(new ScreenRect(560, y, 220, 48), keyWait ? "..." : ControlBindings.KeyName(ControlBindings.KeyOf(b.Action)), bindstyle))
                    Listen(b.Action, pad: false);
                if (Gui.Button(new ScreenRect(820, y, 220, 48), padWait ? "..." : ControlBindings.PadName(ControlBindings.PadOf(b.Action)), bindstyle))
                    Listen(b.Action, pad: true);
            }
            Gui.Label(new ScreenRect(0, 655, w, 40), Message, messagestyle);
            if (Gui.Button(new ScreenRect(w / 2 - 290, 710, 300, 64), "RESET TO DEFAULTS", resetstyle)) ResetDefaults();
            bool back = Gui.Button(new ScreenRect(w / 2 + 40, 710, 250, 64), "BACK", backstyle);
            if (back || (listening is null && GameInput.GetKeyDown(Key.Escape))) Back();
        }
        finally
        {
            Gui.Matrix = previous;
        }
    }
}

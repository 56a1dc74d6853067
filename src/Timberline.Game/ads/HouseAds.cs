using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Content;
using Timberline.Game.Content.Gui;
using Timberline.Game.Progress;

namespace Timberline.Game.Ads;

/// <summary>One house advert: a card pointing the player at something the game already has.</summary>
public sealed record HouseCard(string Title, string Body);

/// <summary>
/// The desktop's adverts: full-screen cards of our own, one at a time, closed by a click, Escape (or
/// Enter, Space) or by themselves after a few seconds. A card never pauses the game, never touches the
/// store and never opens while a level is in live play.
/// </summary>
public static class HouseAds
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 800f;

    public static readonly IReadOnlyList<HouseCard> Cards = new HouseCard[]
    {
        new("NEW RIFLES IN THE SHOP", "Six more rifles wait behind the counter: more shots per bolt, a harder hit and a longer reach."),
        new("TRY THE MISSION BOARD", "Twenty-five missions across the valleys, each opened with the cash your hunts bring in."),
        new("SIX ANIMALS, EIGHT LEVELS EACH", "Stag, rabbit, wolf, boar, eagle and duck: every career opens one level at a time."),
    };

    private static readonly GuiStyle catchStyle = new("house_ad_catch") { Shadow = false };

    private static HouseCard? current;
    private static Action<ShowResult>? onClosed;
    private static float openedAt;
    private static int openedFrame = -1;
    private static bool pressedSinceOpen;
    private static float closedAt = float.NegativeInfinity;
    private static int nextCard;
    private static int tickedFrame = -1;
    private static HouseAdView? view;

    /// <summary>The player's switch: on only while the store holds 1 under "HouseAds".</summary>
    public static bool Enabled => PrefStore.GetInt(ProgressKeys.HouseAds) == 1;

    /// <summary>A level's mission is running (its controller is there and the game is not over or paused).</summary>
    public static bool InLivePlay =>
        SceneManager.ActiveScene?.FindObjectOfType<ILiveLevel>() is { Live: true };

    public static HouseCard? Current { get { DropIfStale(); return current; } }
    public static bool Showing => Current is not null;
    public static int CardsShown { get; private set; }

    /// <summary>Seconds since the card opened, in real time (a paused or slowed game does not hold it up).</summary>
    public static float Elapsed => current is null ? 0f : GameTime.UnscaledTime - openedAt;

    /// <summary>Still resting after the last card, so the placement service offers none.</summary>
    public static bool Resting { get { DropIfStale(); return GameTime.UnscaledTime - closedAt < AdSettings.CardPause; } }

    /// <summary>Whether a card could open now.</summary>
    public static bool CanOpen => Enabled && !Showing && !InLivePlay && SceneManager.ActiveScene is not null;

    /// <summary>Opens the next card; false (and nothing shown) when one cannot open now.</summary>
    public static bool Open(Action<ShowResult>? closed)
    {
        if (!CanOpen) return false;
        current = Cards[nextCard % Cards.Count];
        nextCard++;
        CardsShown++;
        onClosed = closed;
        openedAt = GameTime.UnscaledTime;
        openedFrame = GameTime.FrameCount;
        pressedSinceOpen = false;
        Log.Line("House advert: " + current.Title);
        EnsureView();
        return true;
    }

    /// <summary>Closes the card and tells whoever showed it how it ended.</summary>
    public static void Close(ShowResult result)
    {
        if (current is null) return;
        current = null;
        closedAt = GameTime.UnscaledTime;
        if (view is not null) { Component.Destroy(view.Node); view = null; }
        var done = onClosed;
        onClosed = null;
        try { done?.Invoke(result); }
        catch (Exception ex) { Log.Line($"House advert close handler failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>Once a frame, from the wrappers' Update: keeps the card on screen, times it out and reads its keys.</summary>
    public static void Tick()
    {
        if (tickedFrame == GameTime.FrameCount) return;
        tickedFrame = GameTime.FrameCount;
        if (!Showing) return;
        if (InLivePlay) { Close(ShowResult.Skipped); return; }
        if (Elapsed >= AdSettings.CardSeconds) { Close(ShowResult.Finished); return; }
        if (openedFrame != GameTime.FrameCount)
        {
            foreach (var k in CloseKeys)
            {
                if (!GameInput.GetKeyDown(k)) continue;
                GameInput.MarkKeyHandled(k);
                Close(ShowResult.Skipped);
                return;
            }
        }
        EnsureView();
    }

    private static readonly Key[] CloseKeys = { Key.Escape, Key.Enter, Key.Space };

    /// <summary>
    /// From the wrappers' GUI pass: while a card is up, a click anywhere belongs to it. The wrappers live
    /// on kept nodes, so their GUI runs before the screen's and this takes the click from the buttons beneath.
    /// </summary>
    public static void CatchPointer()
    {
        if (!Showing || openedFrame == GameTime.FrameCount) return;
        if (GameInput.PointerDown) pressedSinceOpen = true;
        var matrix = Gui.Matrix;
        Gui.Matrix = Matrix3x2.Identity;
        bool released = Gui.Button(new ScreenRect(0, 0, Screen.Width, Screen.Height), "", catchStyle);
        Gui.Matrix = matrix;
        // The release of the press that asked for the card is swallowed, not taken as closing it.
        if (released && pressedSinceOpen) Close(ShowResult.Skipped);
    }

    /// <summary>Forgets any card (tests, and a runtime that was started afresh).</summary>
    public static void Reset()
    {
        current = null; onClosed = null; view = null;
        openedAt = 0f; openedFrame = -1; pressedSinceOpen = false; closedAt = float.NegativeInfinity;
        nextCard = 0; tickedFrame = -1; CardsShown = 0;
    }

    // A runtime reset (a new host) puts the clocks back to 0; a card from before it is gone with its scene.
    private static void DropIfStale()
    {
        if (GameTime.UnscaledTime + 1e-4f < Math.Max(openedAt, closedAt)) Reset();
    }

    // The card is drawn by a node of the loaded scene, made after the screen's own nodes so it draws over them.
    private static void EnsureView()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        if (view is not null && !view.Node.IsDestroyed && view.Node.Scene == scene) return;
        var node = scene.CreateNode("HouseAdCard");
        // Picture buttons laid out in the scene must not take the click meant for the card.
        node.AddComponent<ScreenPicture>(p =>
        {
            p.Rect = new ScreenRect(0, 0, ReferenceWidth, ReferenceHeight);
            p.ReferenceWidth = ReferenceWidth;
            p.ReferenceHeight = ReferenceHeight;
            p.Texture = GamePictures.Get("dimmer");
            p.Color = Color.White.WithAlpha(0f);
            p.Order = int.MaxValue;
        });
        view = node.AddComponent<HouseAdView>();
    }
}

/// <summary>Draws the open house card over the screen.</summary>
public sealed class HouseAdView : Component
{
    protected override void OnGUI()
    {
        var card = HouseAds.Current;
        if (card is null) return;
        Gui.ApplyScale(HouseAds.ReferenceWidth, HouseAds.ReferenceHeight);
        Gui.FillRect(new ScreenRect(0, 0, HouseAds.ReferenceWidth, HouseAds.ReferenceHeight), new Color(0f, 0f, 0f, 0.55f));
        var panel = new ScreenRect(320, 170, 640, 440);
        Gui.DrawTexture(panel, GamePictures.Get("panel"));
        Gui.Label(new ScreenRect(panel.X, panel.Y + 28, panel.Width, 40), "TIMBERLINE", GameStyles.Get("house_ad_hint_text"));
        Gui.Label(new ScreenRect(panel.X + 20, panel.Y + 80, panel.Width - 40, 80), card.Title, GameStyles.Get("house_ad_title"));
        Gui.Label(new ScreenRect(panel.X + 50, panel.Y + 170, panel.Width - 100, 150), card.Body, GameStyles.Get("house_ad_body_text"));

        // How long until it closes by itself.
        float left = Math.Clamp(1f - HouseAds.Elapsed / Math.Max(0.01f, AdSettings.CardSeconds), 0f, 1f);
        var bar = new ScreenRect(panel.X + 80, panel.Y + 340, panel.Width - 160, 8);
        Gui.FillRect(bar, GuiPalette.ForestDark);
        Gui.FillRect(new ScreenRect(bar.X, bar.Y, bar.Width * left, bar.Height), GuiPalette.Amber);
        Gui.Label(new ScreenRect(panel.X, panel.Y + 366, panel.Width, 40), "Click or press Escape to carry on", GameStyles.Get("house_ad_hint_text"));
    }
}

/*
 * Checks that GUI drawing coordinates and window pixels agree, for scaled buttons, fitted panels
 * and screen pictures. Small components draw in a reference size such as 1024x768, and the tests
 * send pointer input in window pixels and count clicks or logged events. Input is seen frame by
 * frame, so each Down, Move or Up is followed by a Step before the next. FitPanel is also tested
 * alone, by transforming two corners of a panel through the matrix it returns.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Tests.Runtime;

public class GuiTests
{
    private sealed class OneButton : Component
    {
        public ScreenRect Rect = new(100, 100, 200, 50);
        public float RefWidth = 1024, RefHeight = 768;
        public int Clicks;
        protected override void OnGUI()
        {
            // The scale must be set before the button, since the hit test uses the matrix in force
            // at the call.
            Gui.ApplyScale(RefWidth, RefHeight);
            if (Gui.Button(Rect, "OK")) Clicks++;
        }
    }

    private static (HeadlessHost host, OneButton button) Make(int w, int h)
    {
        OneButton? b = null;
        var host = new HeadlessHost(Fixtures.Catalog(("A", s => b = s.CreateNode("ui").AddComponent<OneButton>())), w, h);
        host.Load("A");
        host.Step();
        return (host, b!);
    }

    /// <summary>
    /// At 2048x1536 the window point (200, 125) maps back to (100, 62.5), which is above the
    /// button's top edge at 100.
    /// </summary>
    [Theory]
    // Reference rectangle (100,100)-(300,150) under 1024x768; screen points are window pixels.
    [InlineData(1024, 768, 200, 125, 1)]
    [InlineData(2048, 1536, 400, 250, 1)]      // scaled x2: the centre moves
    [InlineData(2048, 1536, 200, 125, 0)]      // the unscaled centre is now outside
    [InlineData(1024, 768, 300, 150, 1)]       // the far corner counts as inside
    [InlineData(1024, 768, 301, 150, 0)]
    public void ButtonClicksThroughTheScaleMatrix(int w, int h, float x, float y, int clicks)
    {
        var (host, b) = Make(w, h);
        using (host)
        {
            host.Tap(x, y);
            Assert.Equal(clicks, b.Clicks);
        }
    }

    [Fact]
    public void PressOutsideThenReleaseInsideIsNoClick()
    {
        var (host, b) = Make(1024, 768);
        using (host)
        {
            // The press decides which button owns the pointer, so a finger that slides in from
            // outside cannot click.
            host.Down(0, 10, 10); host.Step();
            host.Move(0, 200, 125); host.Step();
            host.Up(0); host.Step();
            Assert.Equal(0, b.Clicks);
            // Press inside, slide out and back in, release inside: one click.
            host.Down(0, 150, 125); host.Step();
            host.Move(0, 600, 600); host.Step();
            host.Move(0, 160, 125); host.Step();
            host.Up(0); host.Step();
            Assert.Equal(1, b.Clicks);
        }
    }

    [Fact]
    public void ScreenPictureGetsPointerEvents()
    {
        PointerLog? log = null;
        // The log sits on the same node as the picture, which is how it receives the picture's
        // pointer callbacks.
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            var n = s.CreateNode("pic");
            n.AddComponent<ScreenPicture>(p =>
            {
                p.Rect = new ScreenRect(0, 0, 100, 100); p.ReferenceWidth = 1280; p.ReferenceHeight = 800;
                p.Texture = new Timberline.Core.Render.Texture2D("t", 1, 1);
            });
            log = n.AddComponent<PointerLog>();
        })));
        host.Load("A");
        host.MouseAt(50, 50); host.Step();
        host.Tap(50, 50);
        host.MouseAt(500, 500); host.Step();
        // The tap adds only "down": the pointer was already inside, so no second "enter" comes.
        Assert.Equal(new[] { "enter", "down", "exit" }, log!.Events);
    }

    /// <summary>
    /// In the wide window the outer scale is 2 by 1 and the panel takes the smaller, 1. Its right
    /// edge 1024 still lands on 2048, so x = 2048 - 200 = 1848. In the last row the height limits:
    /// 800 / 818 = 0.978, the width becomes 1050.3 and the rest is split evenly, (1280 - 1050.3) /
    /// 2 = 115.
    /// </summary>
    [Theory]
    // Reference 1024x768; panel; window; where the panel lands (x, y, width, height).
    [InlineData(100, 100, 200, 50, 2048, 1536, 200, 200, 400, 100)]   // same aspect: as stretched
    [InlineData(824, 0, 200, 100, 2048, 768, 1848, 0, 200, 100)]      // wide window: keeps its aspect, stays at the right edge
    [InlineData(412, 334, 200, 100, 2048, 768, 924, 334, 200, 100)]   // centred stays centred
    [InlineData(0, 0, 1074, 818, 1280, 800, 115, 0, 1050.3f, 800)]    // larger than the reference: scaled down into the window
    public void APanelKeepsItsAspectAndStaysInTheWindow(float x, float y, float w, float h, int winW, int winH,
        float ex, float ey, float ew, float eh)
    {
        var outer = Matrix3x2.CreateScale(winW / 1024f, winH / 768f);
        var m = Gui.FitPanel(new ScreenRect(x, y, w, h), outer, winW, winH);
        // Two opposite corners give both position and size; the last argument of the asserts is a
        // tolerance of half a pixel.
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + w, y + h), m);
        Assert.Equal(ex, a.X, 0.5f); Assert.Equal(ey, a.Y, 0.5f);
        Assert.Equal(ew, b.X - a.X, 0.5f); Assert.Equal(eh, b.Y - a.Y, 0.5f);
    }

    private sealed class PanelButton : Component
    {
        public int Clicks;
        protected override void OnGUI()
        {
            Gui.ApplyScale(1024, 768);
            // The panel's matrix holds until the variable is disposed at the end of the method, so
            // the button must be drawn within this scope.
            using var panel = Gui.Panel(new ScreenRect(824, 0, 200, 100));
            if (Gui.Button(new ScreenRect(824, 0, 200, 100), "OK")) Clicks++;
        }
    }

    [Fact]
    public void AButtonInAPanelClicksWhereThePanelIsDrawn()
    {
        PanelButton? b = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => b = s.CreateNode("ui").AddComponent<PanelButton>())), 2048, 768);
        host.Load("A");
        host.Step();
        // Plain stretching would cover x from 1648 to 2048, while the fitted panel starts at 1848.
        // A tap at 1700 therefore tells the two apart.
        host.Tap(1700, 50);   // inside the stretched rectangle, left of the fitted one
        Assert.Equal(0, b!.Clicks);
        host.Tap(1948, 50);
        Assert.Equal(1, b.Clicks);
    }

    private sealed class PointerLog : Component
    {
        public List<string> Events = new();
        protected override void OnPointerEnter() => Events.Add("enter");
        protected override void OnPointerExit() => Events.Add("exit");
        protected override void OnPointerDown() => Events.Add("down");
    }
}

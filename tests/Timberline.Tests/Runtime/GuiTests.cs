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
        Assert.Equal(new[] { "enter", "down", "exit" }, log!.Events);
    }

    private sealed class PointerLog : Component
    {
        public List<string> Events = new();
        protected override void OnPointerEnter() => Events.Add("enter");
        protected override void OnPointerExit() => Events.Add("exit");
        protected override void OnPointerDown() => Events.Add("down");
    }
}

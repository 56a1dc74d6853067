/*
 * Drives the touch and keyboard fire control through a simulated hunt and checks when a press
 * counts as firing. Each test builds a RangeHost, queues input with Down, Move, Up or Hold, and
 * then steps frames, since input takes effect only when a frame runs. Results are read from static
 * state (FPSInputController.firestatus, the GUI_Controller flags, the frame's Gui.Commands) and
 * from the button's own picture. Because those flags are static, a test that raises one lowers it
 * again before it ends.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Game.Content;
using Timberline.Game.Controls;
using Timberline.Game.Level;

namespace Timberline.Tests.Rifle;

public class FireControlTests
{
    [Fact]
    public void ATouchSlidingOntoTheButtonFiresButKeepsTheReleasedPicture()
    {
        using var r = new RangeHost(rifle: 1);
        var picture = r.Controls.btn_GUITexture!;
        r.Host.Run(20);
        Assert.False(FPSInputController.firestatus);
        // This touch lands beside the button, so it must not fire; only the later Move brings the
        // same finger onto it.
        r.Host.Down(0, 1100, RangeHost.FireButton.Y); r.Host.Step();
        Assert.False(FPSInputController.firestatus);
        r.Host.Move(0, RangeHost.FireButton.X, RangeHost.FireButton.Y); r.Host.Step();
        Assert.True(FPSInputController.firestatus);
        Assert.Equal(1, r.Shots(1));
        Assert.Same(GamePictures.Get("fire_up"), picture.Texture);
        // Sliding on fires without swapping the picture. Only a touch that begins on the button,
        // as further down, shows fire_down.
        Assert.DoesNotContain(Gui.Commands, c => c.Texture == GamePictures.Get("fire_down"));

        r.Host.Up(0); r.Host.Step();
        r.Host.Down(0, RangeHost.FireButton.X, RangeHost.FireButton.Y); r.Host.Step();
        Assert.Same(GamePictures.Get("fire_down"), picture.Texture);
        r.Host.Up(0); r.Host.Step();
        Assert.Same(GamePictures.Get("fire_up"), picture.Texture);
    }

    [Fact]
    public void GameOverHidesTheButtonAndStopsAllHandlingUntilCleared()
    {
        using var r = new RangeHost(rifle: 1);
        r.Host.Run(20);
        GUI_Controller.gameover = true;
        r.View.mouseDirection = new Vector2(3, 0);
        r.Host.Down(0, RangeHost.FireButton.X, RangeHost.FireButton.Y);
        r.Host.Down(1, 200, 400);
        r.Host.Run(2);
        // Finger 1 drags 60 pixels, which would change mouseDirection if look input were still
        // handled; the planted (3, 0) must survive.
        r.Host.Move(1, 260, 400);
        r.Host.Run(2);
        Assert.False(r.Controls.btn_GUITexture!.PictureEnabled);
        Assert.False(FPSInputController.firestatus);
        Assert.Equal(0, r.Shots(1));
        Assert.Equal(new Vector2(3, 0), r.View.mouseDirection); // left as the last handled frame wrote it
        var zoomFace = GameStyles.Get("zoom").Normal.Background;
        Assert.DoesNotContain(Gui.Commands, c => c.Texture is not null && c.Texture == zoomFace);

        GUI_Controller.gameover = false;
        r.Host.Step();
        // Finger 0 has been down on the button all along, so clearing gameover fires on the very
        // next frame without a new press.
        Assert.True(FPSInputController.firestatus);
        Assert.Equal(1, r.Shots(1));
        Assert.Contains(Gui.Commands, c => c.Texture is not null && c.Texture == zoomFace);
    }

    [Fact]
    public void PauseBlocksFireButNotLook()
    {
        using var r = new RangeHost(rifle: 1);
        r.Host.Run(20);
        GUI_Controller.pause = true;
        try
        {
            r.Host.Down(0, RangeHost.FireButton.X, RangeHost.FireButton.Y);
            r.Host.Down(1, 200, 400); r.Host.Step();
            r.Host.Move(1, 240, 400); r.Host.Step();
            Assert.False(FPSInputController.firestatus);
            // The look value is the finger's travel over one frame: 240 - 200 = 40 across, 0 down.
            Assert.Equal(new Vector2(40, 0), r.View.mouseDirection);
        }
        finally { GUI_Controller.pause = false; }
    }

    [Fact]
    public void NoTouchGivesNoLookAndShowsTheButton()
    {
        using var r = new RangeHost(rifle: 1);
        r.Host.Run(5);
        Assert.Equal(Vector2.Zero, r.View.mouseDirection);
        Assert.True(r.Controls.btn_GUITexture!.PictureEnabled);
        Assert.Equal(0, FPSInputController.firecount);
    }

    [Fact]
    public void SpaceShowsThePressedButtonOverTheScope()
    {
        using var r = new RangeHost(rifle: 1);
        r.Controls.ZoomPressed();
        r.Host.Run(20);
        r.Host.Hold(Key.Space);
        r.Host.Step();
        var down = GamePictures.Get("fire_down");
        var scope = GamePictures.Get("scope1");
        int scopeAt = Gui.Commands.ToList().FindIndex(c => c.Texture == scope);
        int buttonAt = Gui.Commands.ToList().FindLastIndex(c => c.Texture == down);
        // Commands are listed in drawing order, so a higher index means the button is painted over
        // the scope.
        Assert.True(scopeAt >= 0 && buttonAt > scopeAt, $"scope at {scopeAt}, pressed button at {buttonAt}");
        r.Host.Release(Key.Space);
        r.Host.Step();
        Assert.Same(GamePictures.Get("fire_up"), r.Controls.btn_GUITexture!.Texture);
    }
}

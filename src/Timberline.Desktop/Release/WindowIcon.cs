using Raylib_cs;
using Timberline.Game.Content.Gui;

namespace Timberline.Desktop.Release;

/// <summary>Gives the open window the game's icon (the same art as the release folder's icon files).</summary>
public static class WindowIcon
{
    public static unsafe void Apply()
    {
        var picture = GameIcon.Draw(64);
        fixed (byte* pixels = picture.Pixels)
        {
            // The window system copies the pixels; they only need to live for the call.
            var image = new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}

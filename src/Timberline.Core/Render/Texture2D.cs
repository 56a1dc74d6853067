namespace Timberline.Core.Render;

/// <summary>A picture held on the CPU as RGBA bytes; the backend uploads it once and again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes a pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) or crisp (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Whether the backend should build mipmaps (large world textures).</summary>
    public bool Mipmaps { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        uint p = c.ToRgba32();
        Pixels[i] = (byte)p; Pixels[i + 1] = (byte)(p >> 8); Pixels[i + 2] = (byte)(p >> 16); Pixels[i + 3] = (byte)(p >> 24);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}

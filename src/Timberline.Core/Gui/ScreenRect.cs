using System.Numerics;

namespace Timberline.Core.Gui;

/// <summary>A GUI rectangle: x, y, width, height in the caller's reference pixels, origin top left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public ScreenRect Inset(float d) => new(X + d, Y + d, Width - 2 * d, Height - 2 * d);
    public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
}

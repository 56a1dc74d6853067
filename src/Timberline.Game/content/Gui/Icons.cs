/*
 * Draws a named symbol onto a canvas the caller has already prepared, on top of whatever is
 * painted there. Draw fits a centred square into the canvas and expresses shapes as fractions of
 * its side, so the same icon works on a 64-pixel HUD stamp and a 160-pixel button. Each case
 * issues one or more Canvas.Fill calls in painting order, with later shapes covering earlier ones.
 * PictureLibrary calls it for icon pictures, round controls, tiles and HUD panels.
 */
using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>Line icons drawn into a square canvas (size s), centred.</summary>
internal static class Icons
{
    /// <summary>
    /// A name without a case draws nothing and raises no error, leaving the canvas as it was.
    /// Separate fills with a translucent ink build up where they overlap: alpha 0.85 twice gives
    /// 0.85 + 0.85 * 0.15 = 0.9775. Shapes joined by Canvas.Union are blended once and keep an even
    /// tone.
    /// </summary>
    public static void Draw(Canvas c, string icon, Color ink)
    {
        float s = MathF.Min(c.Width, c.Height);
        // Centres the square on the longer axis; on a square canvas both offsets are 0.
        float ox = (c.Width - s) / 2, oy = (c.Height - s) / 2;
        // Maps fractions of the square to canvas pixels, with y growing downwards. On a 160-pixel
        // canvas P(0.5, 0.25) is (80, 40).
        Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);
        // Base stroke width, scaled with the icon so that its weight looks the same at any size:
        // 12 pixels at 160, 9.6 at 128.
        float t = s * 0.075f;
        switch (icon)
        {
            case "pause":
                // The bars span 0.33 to 0.45 and 0.55 to 0.67, so they sit evenly about the
                // middle.
                c.Fill(Canvas.RoundRect(ox + s * 0.33f, oy + s * 0.28f, s * 0.12f, s * 0.44f, s * 0.03f), ink);
                c.Fill(Canvas.RoundRect(ox + s * 0.55f, oy + s * 0.28f, s * 0.12f, s * 0.44f, s * 0.03f), ink);
                break;
            case "play":
                c.Fill(Canvas.Polygon(P(0.38f, 0.28f), P(0.72f, 0.5f), P(0.38f, 0.72f)), ink);
                break;
            case "home":
                c.Fill(Canvas.Polygon(P(0.5f, 0.22f), P(0.78f, 0.48f), P(0.7f, 0.48f), P(0.7f, 0.76f), P(0.3f, 0.76f), P(0.3f, 0.48f), P(0.22f, 0.48f)), ink);
                // The door is translucent black laid over the house, so it darkens the ink instead
                // of cutting a hole; it has to follow the house.
                c.Fill(Canvas.RoundRect(ox + s * 0.44f, oy + s * 0.58f, s * 0.12f, s * 0.18f, 1), new Color(0, 0, 0, 0.45f));
                break;
            case "retry":
                // The subtracted wedge starts at the ring's centre and opens to the upper right,
                // leaving a gap in the circle where the arrowhead goes.
                c.Fill(Canvas.Subtract(Canvas.Ring(ox + s * 0.5f, oy + s * 0.52f, s * 0.22f, t * 1.2f), Canvas.Polygon(P(0.5f, 0.52f), P(0.85f, 0.2f), P(0.85f, 0.45f))), ink);
                c.Fill(Canvas.Polygon(P(0.62f, 0.2f), P(0.8f, 0.33f), P(0.6f, 0.42f)), ink);
                break;
            case "next":
            case "right":
                // The shaft runs on to 0.68, past the arrowhead's base at 0.56, so its rounded end
                // is hidden inside the head.
                c.Fill(Canvas.Segment(P(0.28f, 0.5f), P(0.68f, 0.5f), t * 1.2f), ink);
                c.Fill(Canvas.Polygon(P(0.56f, 0.3f), P(0.78f, 0.5f), P(0.56f, 0.7f)), ink);
                break;
            case "left":
            case "back":
                // Mirror image of the right arrow about x = 0.5: 0.28 becomes 0.72 and 0.78
                // becomes 0.22. Change the two together.
                c.Fill(Canvas.Segment(P(0.32f, 0.5f), P(0.72f, 0.5f), t * 1.2f), ink);
                c.Fill(Canvas.Polygon(P(0.44f, 0.3f), P(0.22f, 0.5f), P(0.44f, 0.7f)), ink);
                break;
            case "close":
                c.Fill(Canvas.Segment(P(0.32f, 0.32f), P(0.68f, 0.68f), t * 1.2f), ink);
                c.Fill(Canvas.Segment(P(0.68f, 0.32f), P(0.32f, 0.68f), t * 1.2f), ink);
                break;
            case "lock":
                c.Fill(Canvas.Ring(ox + s * 0.5f, oy + s * 0.4f, s * 0.13f, t), ink);
                // The body starts at 0.42, above the bottom of the shackle ring, and covers its
                // lower half so that only an arch is left showing.
                c.Fill(Canvas.RoundRect(ox + s * 0.3f, oy + s * 0.42f, s * 0.4f, s * 0.32f, s * 0.05f), ink);
                c.Fill(Canvas.Circle(ox + s * 0.5f, oy + s * 0.56f, s * 0.045f), new Color(0, 0, 0, 0.6f));
                break;
            case "fire":
                c.Fill(Canvas.Ring(ox + s * 0.5f, oy + s * 0.5f, s * 0.24f, t * 0.8f), ink);
                // The four ticks cross the ring, whose line lies 0.24 from the centre, and stop at
                // 0.36, leaving clear space around the centre dot.
                c.Fill(Canvas.Segment(P(0.5f, 0.14f), P(0.5f, 0.36f), t * 0.8f), ink);
                c.Fill(Canvas.Segment(P(0.5f, 0.64f), P(0.5f, 0.86f), t * 0.8f), ink);
                c.Fill(Canvas.Segment(P(0.14f, 0.5f), P(0.36f, 0.5f), t * 0.8f), ink);
                c.Fill(Canvas.Segment(P(0.64f, 0.5f), P(0.86f, 0.5f), t * 0.8f), ink);
                c.Fill(Canvas.Circle(ox + s * 0.5f, oy + s * 0.5f, s * 0.05f), ink);
                break;
            case "zoom":
                c.Fill(Canvas.Ring(ox + s * 0.44f, oy + s * 0.44f, s * 0.2f, t), ink);
                // The handle starts 0.14 right and down of the lens centre, about 0.198 away,
                // which meets the ring of radius 0.2.
                c.Fill(Canvas.Segment(P(0.58f, 0.58f), P(0.78f, 0.78f), t * 1.5f), ink);
                c.Fill(Canvas.Segment(P(0.34f, 0.44f), P(0.54f, 0.44f), t * 0.7f), ink);
                c.Fill(Canvas.Segment(P(0.44f, 0.34f), P(0.44f, 0.54f), t * 0.7f), ink);
                break;
            case "settings":
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    // Eight teeth, 45 degrees apart, start under the ring drawn afterwards at
                    // radius 0.17, so no gap opens between tooth and hub.
                    c.Fill(Canvas.Segment(P(0.5f, 0.5f) + d * s * 0.18f, P(0.5f, 0.5f) + d * s * 0.3f, t * 1.4f), ink);
                }
                c.Fill(Canvas.Ring(ox + s * 0.5f, oy + s * 0.5f, s * 0.17f, t * 1.2f), ink);
                break;
            case "sound":
                c.Fill(Canvas.Polygon(P(0.24f, 0.42f), P(0.36f, 0.42f), P(0.52f, 0.28f), P(0.52f, 0.72f), P(0.36f, 0.58f), P(0.24f, 0.58f)), ink);
                // Both sound waves are full rings around the speaker's front edge; subtracting a
                // square-cornered box over the left part of the icon leaves just the arcs on the
                // right.
                c.Fill(Canvas.Subtract(Canvas.Ring(ox + s * 0.52f, oy + s * 0.5f, s * 0.16f, t * 0.7f), Canvas.RoundRect(ox, oy, s * 0.56f, s, 0)), ink);
                c.Fill(Canvas.Subtract(Canvas.Ring(ox + s * 0.52f, oy + s * 0.5f, s * 0.27f, t * 0.7f), Canvas.RoundRect(ox, oy, s * 0.58f, s, 0)), ink);
                break;
            case "coin":
                // The coin keeps its own amber colours and ignores ink.
                c.Fill(Canvas.Circle(ox + s * 0.5f, oy + s * 0.5f, s * 0.32f), GuiPalette.AmberLight);
                c.Fill(Canvas.Ring(ox + s * 0.5f, oy + s * 0.5f, s * 0.24f, t * 0.6f), GuiPalette.AmberDark);
                break;
            case "star":
                var pts = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Starts at -90 degrees, which points up because y grows downwards, and steps
                    // 36 degrees between outer and inner corners. Point 0 lands at (0.5, 0.18) and
                    // point 1 at about (0.588, 0.399).
                    float ang = -MathF.PI / 2 + i * MathF.PI / 5, rad = i % 2 == 0 ? 0.34f : 0.15f;
                    pts[i] = P(0.5f + MathF.Cos(ang) * rad, 0.52f + MathF.Sin(ang) * rad);
                }
                c.Fill(Canvas.Polygon(pts), ink);
                break;
            case "rifle":
                c.Fill(Canvas.Polygon(P(0.12f, 0.52f), P(0.62f, 0.48f), P(0.9f, 0.47f), P(0.9f, 0.51f), P(0.62f, 0.55f), P(0.4f, 0.56f), P(0.3f, 0.66f), P(0.14f, 0.66f)), ink);
                // A separate bar just above the body; its lower edge at 0.46 leaves a thin gap
                // over the polygon's top edge.
                c.Fill(Canvas.RoundRect(ox + s * 0.4f, oy + s * 0.39f, s * 0.26f, s * 0.07f, s * 0.03f), ink);
                break;
            case "clock":
                c.Fill(Canvas.Ring(ox + s * 0.5f, oy + s * 0.52f, s * 0.3f, t), ink);
                c.Fill(Canvas.Segment(P(0.5f, 0.52f), P(0.5f, 0.32f), t * 0.9f), ink);
                c.Fill(Canvas.Segment(P(0.5f, 0.52f), P(0.64f, 0.6f), t * 0.9f), ink);
                c.Fill(Canvas.RoundRect(ox + s * 0.44f, oy + s * 0.12f, s * 0.12f, s * 0.07f, s * 0.02f), ink);
                break;
            case "heart":
                // Two lobes and a triangle, joined first so that their overlaps do not show with a
                // translucent ink.
                c.Fill(Canvas.Union(Canvas.Circle(ox + s * 0.37f, oy + s * 0.4f, s * 0.15f), Canvas.Circle(ox + s * 0.63f, oy + s * 0.4f, s * 0.15f),
                    Canvas.Polygon(P(0.23f, 0.46f), P(0.77f, 0.46f), P(0.5f, 0.8f))), ink);
                break;
            case "antlers":
                foreach (float side in new[] { -1f, 1f })
                {
                    // Multiplying by side mirrors each stroke about the centre line: the beam's
                    // foot is at 0.56 for 1 and 0.44 for -1.
                    c.Fill(Canvas.Segment(P(0.5f + side * 0.06f, 0.62f), P(0.5f + side * 0.22f, 0.2f), t * 0.9f), ink);
                    c.Fill(Canvas.Segment(P(0.5f + side * 0.15f, 0.38f), P(0.5f + side * 0.34f, 0.3f), t * 0.8f), ink);
                    c.Fill(Canvas.Segment(P(0.5f + side * 0.19f, 0.27f), P(0.5f + side * 0.36f, 0.14f), t * 0.7f), ink);
                }
                c.Fill(Canvas.Polygon(P(0.4f, 0.6f), P(0.6f, 0.6f), P(0.5f, 0.86f)), ink);
                break;
            // Heads of the hunted animals, for the kill counter.
            case "rabbit":
                c.Fill(Canvas.Union(Canvas.Circle(ox + s * 0.5f, oy + s * 0.66f, s * 0.17f),
                    Canvas.Segment(P(0.44f, 0.52f), P(0.36f, 0.14f), t * 1.4f), Canvas.Segment(P(0.56f, 0.52f), P(0.64f, 0.14f), t * 1.4f)), ink);
                break;
            case "wolf":
                c.Fill(Canvas.Polygon(P(0.22f, 0.2f), P(0.38f, 0.36f), P(0.62f, 0.36f), P(0.78f, 0.2f), P(0.74f, 0.56f), P(0.5f, 0.86f), P(0.26f, 0.56f)), ink);
                break;
            case "boar":
                c.Fill(Canvas.Union(Canvas.RoundRect(ox + s * 0.26f, oy + s * 0.28f, s * 0.48f, s * 0.46f, s * 0.14f),
                    Canvas.Polygon(P(0.28f, 0.32f), P(0.2f, 0.14f), P(0.4f, 0.28f)), Canvas.Polygon(P(0.72f, 0.32f), P(0.8f, 0.14f), P(0.6f, 0.28f))), ink);
                // The tusks use the head's ink, so with an opaque ink they show only where they
                // reach past its sides at 0.26 and 0.74.
                c.Fill(Canvas.Union(Canvas.Segment(P(0.34f, 0.7f), P(0.24f, 0.58f), t * 0.8f), Canvas.Segment(P(0.66f, 0.7f), P(0.76f, 0.58f), t * 0.8f)), ink);
                break;
            case "eagle":
            case "duck":
                c.Fill(Canvas.Union(Canvas.Segment(P(0.12f, 0.34f), P(0.5f, 0.56f), t * 1.3f), Canvas.Segment(P(0.88f, 0.34f), P(0.5f, 0.56f), t * 1.3f),
                    Canvas.Circle(ox + s * 0.5f, oy + s * 0.56f, s * 0.1f)), ink);
                // Both birds share wings and body; the duck alone gets this extra triangle below.
                if (icon == "duck") c.Fill(Canvas.Polygon(P(0.44f, 0.62f), P(0.56f, 0.62f), P(0.5f, 0.78f)), ink);
                break;
            case "lion":
                // The mane is a disc with a hole of radius 0.22. The face, radius 0.16 and set
                // 0.02 lower, leaves a gap of 0.08 above and 0.04 below.
                c.Fill(Canvas.Subtract(Canvas.Circle(ox + s * 0.5f, oy + s * 0.52f, s * 0.36f), Canvas.Circle(ox + s * 0.5f, oy + s * 0.52f, s * 0.22f)), ink);
                c.Fill(Canvas.Circle(ox + s * 0.5f, oy + s * 0.54f, s * 0.16f), ink);
                break;
            case "bear":
                c.Fill(Canvas.Union(Canvas.Circle(ox + s * 0.5f, oy + s * 0.56f, s * 0.26f),
                    Canvas.Circle(ox + s * 0.28f, oy + s * 0.3f, s * 0.1f), Canvas.Circle(ox + s * 0.72f, oy + s * 0.3f, s * 0.1f)), ink);
                break;
            case "check":
                // Both strokes share the corner at (0.44, 0.68), where their rounded ends form a
                // smooth joint.
                c.Fill(Canvas.Segment(P(0.28f, 0.52f), P(0.44f, 0.68f), t * 1.3f), ink);
                c.Fill(Canvas.Segment(P(0.44f, 0.68f), P(0.74f, 0.34f), t * 1.3f), ink);
                break;
        }
    }
}

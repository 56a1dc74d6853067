/*
 * Builds a bird as a tree of rigid parts and describes its motion as clip recipes, functions from
 * normalised time u (0 to 1) to a pose. AnimalModels.Build calls BuildRig and collects the
 * recipes, then ModelRig.Build samples them at evenly spaced keys. The halves meet only through
 * part names: a pose entry for a name the rig lacks is silently ignored. The frame is +Z forward,
 * +Y up and -X left, with the feet at y = 0. Looping clips must give the same pose at u = 0 and u
 * = 1, because both ends are baked as keys.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Animals;

/// <summary>Proportions and colours of a bird (metres).</summary>
public sealed class BirdShape
{
    /// <summary>
    /// Span runs wingtip to wingtip over the two wing panels; the raptor's finger feathers reach
    /// beyond it.
    /// </summary>
    public float Span = 1f, BodyLength = 0.4f, BodyRadius = 0.1f, NeckLength = 0.1f, HeadRadius = 0.05f, BeakLength = 0.05f;
    /// <summary>
    /// StandHeight is the gap from the ground to the underside of the body, and FlapCycle is the
    /// seconds one beat takes in the plain flapping clip.
    /// </summary>
    public float Chord = 0.25f, TailLength = 0.12f, TailWidth = 0.12f, StandHeight = 0.12f, FlapCycle = 0.3f;
    /// <summary>
    /// Flat decides more than the bill: it also removes the finger feathers and allows the accent
    /// patch on the wings.
    /// </summary>
    public bool Hooked, Flat;                          // hooked raptor beak; flat duck bill
    public Color Body, Belly, Wing, WingTip, Head, Beak, Feet, Accent;
}

/// <summary>Builds birds: body, head, two-piece wings and tail, with flapping, gliding, falling and landing clips.</summary>
public static class Bird
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// A parent must be added before its children, or ModelRig.Add throws, so Body comes first and
    /// each wing precedes its tip.
    /// </summary>
    public static ModelRig BuildRig(BirdShape s)
    {
        var rig = new ModelRig();
        // Landed repeats this height formula to bring the body down to the ground, so the two must
        // change together. The defaults give 0.12 + 0.1 = 0.22.
        float y = s.StandHeight + s.BodyRadius;
        var body = rig.Add("Body", null, new Vector3(0, y, 0));
        var g = body.Geometry;
        var br = new Vector3(s.BodyRadius * 1.05f, s.BodyRadius, s.BodyLength * 0.5f);
        g.Ellipsoid(Vector3.Zero, br, s.Body, 9, 6, d => d.Y < -br.Y * 0.3f ? s.Belly : s.Body);
        // Legs and feet tucked under the body.
        foreach (float side in new[] { -1f, 1f })
        {
            var hip = new Vector3(side * s.BodyRadius * 0.4f, -s.BodyRadius * 0.7f, -s.BodyLength * 0.05f);
            // The foot sits at -y in the body's frame, which cancels the pivot height and puts it
            // at y = 0 in the root's frame.
            var foot = new Vector3(side * s.BodyRadius * 0.45f, -y, s.BodyLength * 0.02f);
            g.Frustum(hip, foot, s.BodyRadius * 0.1f, s.BodyRadius * 0.07f, s.Feet, 4);
            g.Box(foot + new Vector3(0, 0.006f, s.BodyRadius * 0.2f), new Vector3(s.BodyRadius * 0.5f, 0.012f, s.BodyRadius * 0.6f), s.Feet);
        }

        // The neck is part of the Head geometry and the pivot is at its base, so turning "Head"
        // swings neck and skull together.
        var head = rig.Add("Head", "Body", new Vector3(0, s.BodyRadius * 0.45f, s.BodyLength * 0.42f));
        var hg = head.Geometry;
        hg.Frustum(Vector3.Zero, new Vector3(0, s.NeckLength * 0.8f, s.NeckLength * 0.6f), s.BodyRadius * 0.55f, s.HeadRadius * 0.8f, s.Head, 6);
        var hc = new Vector3(0, s.NeckLength * 0.8f + s.HeadRadius * 0.3f, s.NeckLength * 0.6f + s.HeadRadius * 0.3f);
        hg.Ellipsoid(hc, new Vector3(s.HeadRadius * 0.9f, s.HeadRadius, s.HeadRadius * 1.15f), s.Head, 7, 5);
        if (s.Flat)
            hg.Box(hc + new Vector3(0, -s.HeadRadius * 0.2f, s.HeadRadius + s.BeakLength * 0.45f), new Vector3(s.HeadRadius * 0.8f, s.HeadRadius * 0.3f, s.BeakLength), s.Beak, 0.8f);
        else
        {
            var b0 = hc + new Vector3(0, 0, s.HeadRadius * 0.9f);
            // The path sinks 0.1 of the beak length over the first 0.6 of its run and another 0.5
            // over the last 0.4, which forms the hook.
            hg.Tube(new[] { b0, b0 + new Vector3(0, -s.BeakLength * 0.1f, s.BeakLength * 0.6f), b0 + new Vector3(0, -s.BeakLength * 0.6f, s.BeakLength) },
                new[] { s.HeadRadius * 0.45f, s.HeadRadius * 0.3f, 0.003f }, s.Beak, 5);
        }
        foreach (float side in new[] { -1f, 1f })
            hg.Ellipsoid(hc + new Vector3(side * s.HeadRadius * 0.8f, s.HeadRadius * 0.25f, s.HeadRadius * 0.35f), new Vector3(s.HeadRadius * 0.2f), Color.Hex("#1a1510"), 5, 3);

        var tail = rig.Add("Tail", "Body", new Vector3(0, s.BodyRadius * 0.2f, -s.BodyLength * 0.45f));
        var tb = new MeshBuilder();
        tb.Extrude(new[]
        {
            new Vector2(-s.TailWidth * 0.25f, 0), new Vector2(s.TailWidth * 0.25f, 0),
            new Vector2(s.TailWidth * 0.5f, -s.TailLength), new Vector2(0, -s.TailLength * 0.9f), new Vector2(-s.TailWidth * 0.5f, -s.TailLength),
        }, 0.012f, s.WingTip);
        // Drawn in x-y; laid flat, pointing back.
        tail.Geometry.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        // The quarter turn about X maps outline y to z, so the edge at y = -TailLength ends up
        // behind the bird. The transform has to be set before this call.
        tail.Geometry.Append(tb);
        tail.Geometry.Transform = Matrix4x4.Identity;

        // Length of one wing from its pivot, which lies 0.6 body radii off centre, so that the
        // panels end at Span / 2. The defaults give 0.5 - 0.06 = 0.44, split into 0.211 inner and
        // 0.229 outer.
        float half = s.Span * 0.5f - s.BodyRadius * 0.6f;
        foreach (var (name, side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            var inner = rig.Add(name, "Body", new Vector3(side * s.BodyRadius * 0.6f, s.BodyRadius * 0.45f, s.BodyLength * 0.12f));
            float innerLen = half * 0.48f, outerLen = half - innerLen;
            Plank(inner.Geometry, side, 0, innerLen, s.Chord, s.Chord * 0.95f, s.Wing, s.Wing * 0.85f);
            // The tip hangs from the wing's outer end, so it inherits the wing's rotation; Wings
            // relies on the "Tip" suffix.
            var outer = rig.Add(name + "Tip", name, new Vector3(side * innerLen, 0, 0));
            Plank(outer.Geometry, side, 0, outerLen, s.Chord * 0.95f, s.Chord * 0.45f, s.WingTip, s.WingTip * 0.8f, fingers: !s.Flat);
            // An accent with zero alpha leaves the patch out.
            if (s.Accent.A > 0 && s.Flat)
                outer.Geometry.Box(new Vector3(side * outerLen * 0.15f, 0.012f, -s.Chord * 0.55f), new Vector3(outerLen * 0.25f, 0.01f, s.Chord * 0.25f), s.Accent);
        }
        return rig;
    }

    /// <summary>A wing panel from x0 to x1 (mirrored by side), leading edge at z = 0, thin and closed.</summary>
    private static void Plank(MeshBuilder g, float side, float x0, float x1, float chord0, float chord1, Color top, Color under, bool fingers = false)
    {
        // Applied both above and below the outline, so the panel is 0.024 thick.
        float t = 0.012f;
        var outline = new List<Vector2>
        {
            new(x0, chord0 * 0.25f), new(x1, chord1 * 0.2f), new(x1, -chord1 * 0.8f), new(x0, -chord0 * 0.75f),
        };
        // Mirroring with side = -1 reverses the winding of the corners, so each quad below also
        // gets a point on the panel's inner side.
        var pts = outline.Select(p => new Vector3(side * p.X, 0, p.Y)).ToArray();
        var up = Vector3.UnitY * t;
        g.Quad(pts[0] + up, pts[1] + up, pts[2] + up, pts[3] + up, (pts[0] + pts[2]) * 0.5f - Vector3.UnitY, top);
        g.Quad(pts[0] - up, pts[1] - up, pts[2] - up, pts[3] - up, (pts[0] + pts[2]) * 0.5f + Vector3.UnitY, under);
        for (int i = 0; i < 4; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % 4];
            g.Quad(a - up, b - up, b + up, a + up, (pts[0] + pts[1] + pts[2] + pts[3]) / 4f, under);
        }
        if (fingers)
        {
            // Primary feathers spread at the tip: the raptor's outline.
            for (int f = 0; f < 4; f++)
            {
                float z = -chord1 * (0.05f + f * 0.2f);
                var root = new Vector3(side * x1, 0, z);
                // The two middle feathers are longest: 0.165 * 2.2 = 0.363 of the panel length,
                // against 0.297 for the outer two.
                var tip = root + new Vector3(side * (0.12f + 0.03f * (2 - MathF.Abs(f - 1.5f))) * (x1 - x0) * 2.2f, 0, -0.03f * f);
                g.Beam(root, tip, 0.035f * (x1 - x0) * 2.2f, 0.01f, top * 0.9f);
            }
        }
    }

    /// <summary>Flapping flight; with glide set, a few beats and then a long glide on raised wings.</summary>
    public static ClipRecipe Fly(string name, BirdShape s, bool glide) => glide
        ? new(name, s.FlapCycle * 6f, ClipWrap.Loop, 61, u =>
        {
            var p = new Pose();
            // Two full beats fill the first 0.4 of the clip and end at zero, where the glide takes
            // over. With 61 keys each beat spans 12 key intervals, as many as the single beat of
            // the 13-key clip below.
            float beats = u < 0.4f ? MathF.Sin(Tau * u / 0.4f * 2f) : 0f;
            // Eases to -8 degrees by u = 0.5 and back to 0 from 0.9, so the glide joins the beats
            // without a jump at either end.
            float dihedral = u < 0.4f ? 0f : -8f * Quadruped.Pulse(u, 0.4f, 1f, 0.1f);
            Wings(p, 38f * beats + dihedral * (u < 0.4f ? 0 : 1), 18f * beats);
            p.Move("Body", new Vector3(0, -0.03f * beats, 0));
            p.Rotate("Tail", 4f * MathF.Sin(Tau * u), 0, 3f * MathF.Sin(Tau * u));
            p.Rotate("Head", 0, 10f * MathF.Sin(Tau * u));
            return p;
        })
        : new(name, s.FlapCycle, ClipWrap.Loop, 13, u =>
        {
            var p = new Pose();
            float beat = MathF.Sin(Tau * u);
            // The tip trails the inner wing by 0.6 radians, about a tenth of a beat, so the wing
            // bends as it flaps.
            Wings(p, 42f * beat, 25f * MathF.Sin(Tau * u - 0.6f));
            p.Move("Body", new Vector3(0, -0.02f * beat, 0));
            p.Rotate("Head", -3f * beat);
            return p;
        });

    /// <summary>
    /// Angles are in degrees, and tip is relative to the inner wing: inner 42 with tip 25 holds the
    /// outer panel at 67.
    /// </summary>
    private static void Wings(Pose p, float inner, float tip)
    {
        // + raises the wing: roll about the forward axis, mirrored left and right.
        p.Rotate("WingL", 0, 0, -inner); p.Rotate("WingR", 0, 0, inner);
        p.Rotate("WingLTip", 0, 0, -tip); p.Rotate("WingRTip", 0, 0, tip);
    }

    /// <summary>Hit in the air: nose down, wings flailing up.</summary>
    public static ClipRecipe Falling(string name, BirdShape s) => new(name, 0.6f, ClipWrap.Loop, 13, u =>
    {
        var p = new Pose();
        float f = MathF.Sin(Tau * u);
        // Half a sine wave is 0 at both ends, so the loop closes while the roll stays on the left
        // side, between 0 and 25 degrees.
        p.Rotate("Body", 35f, 0, 25f * MathF.Sin(Tau * u * 0.5f));
        // The two angles work against each other: inner plus tip is 85 - 5f, so the outer panel
        // stays between 80 and 90 degrees while the inner one swings from 35 to 75.
        Wings(p, 55f + 20f * f, 30f - 25f * f);
        p.Rotate("Head", 30f);
        p.Rotate("Tail", -20f);
        return p;
    });

    /// <summary>Strikes the ground and lies on its side, one wing spread, and holds there.</summary>
    public static ClipRecipe Landed(string name, BirdShape s) => new(name, 0.8f, ClipWrap.HoldAtEnd, 17, u =>
    {
        var p = new Pose();
        // The fall is over at u = 0.7, which is 0.56 s; the remaining keys repeat the final pose.
        float e = Quadruped.SmoothStep(0f, 0.7f, u);
        float y = s.StandHeight + s.BodyRadius;
        // Takes the body centre from its standing height to 0.75 body radii above the ground, a
        // drop of 0.145 with the default shape.
        p.Move("Body", new Vector3(0, (s.BodyRadius * 0.75f - y) * e, 0));
        // The roll of 80 degrees and the left wing's -85 nearly cancel, which leaves that wing
        // about 5 degrees off level.
        p.Rotate("Body", 10f * e, 0, 80f * e);
        // Lying on the left side: the left wing spreads on the ground, the right one flops over.
        p.Rotate("WingL", 0, 0, -85f * e); p.Rotate("WingLTip", 0, 0, -5f * e);
        p.Rotate("WingR", 0, 20f * e, -50f * e); p.Rotate("WingRTip", 0, 0, -25f * e);
        p.Rotate("Head", 40f * e, -30f * e);
        return p;
    });

    public static ClipRecipe Perch(string name, BirdShape s) => new(name, 3f, ClipWrap.Loop, 25, u =>
    {
        var p = new Pose();
        // Wings folded along the body.
        p.Rotate("WingL", 0, -80f, 0); p.Rotate("WingR", 0, 80f, 0);
        // The window keeps the yaw at 0 outside u = 0.2 to 0.8; inside it the head turns right,
        // then left.
        p.Rotate("Head", 5f * MathF.Sin(Tau * u), 30f * MathF.Sin(Tau * u) * Quadruped.Pulse(u, 0.2f, 0.8f));
        return p;
    });
}

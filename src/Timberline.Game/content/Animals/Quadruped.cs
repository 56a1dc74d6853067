/*
 * Builds a four-legged animal as a tree of rigid parts and describes its motion as clip recipes,
 * functions from normalised time u (0 to 1) to a pose. AnimalModels.Build calls BuildRig and
 * gathers the recipes, then ModelRig.Build bakes them, so a recipe reads its shape at baking time.
 * The halves meet through part names and through proportions that some clips recompute from
 * BuildRig's formulas. The frame is +Z forward, +Y up and -X left, with the feet at y = 0.
 * Positive pitch lowers the nose and swings a hanging leg backward. Looping clips must give the
 * same pose at both ends.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Animals;

/// <summary>What sets one four-legged species apart: proportions in metres, colours and silhouette features.</summary>
public sealed class QuadrupedShape
{
    public float Shoulder = 1f;          // height of the withers above the feet
    public float BodyLength = 1.2f, BodyDepth = 0.5f, BodyWidth = 0.4f;
    /// <summary>
    /// NeckAngle is in degrees above horizontal: 0 points straight ahead, 90 straight up.
    /// </summary>
    public float NeckLength = 0.4f, NeckAngle = 40f, NeckRadius = 0.12f;
    /// <summary>
    /// HeadDroop is in degrees below horizontal and is built into the head's geometry, so an
    /// unrotated Head part already droops.
    /// </summary>
    public float HeadLength = 0.35f, HeadRadius = 0.12f, MuzzleLength = 0.18f, MuzzleRadius = 0.06f, HeadDroop = 20f;
    public float LegRadius = 0.05f, ThighRadius = 0.12f, HoofColorBlend = 1f;
    /// <summary>
    /// In metres; the hind legs are lengthened by the same amount, so the feet still reach the
    /// ground.
    /// </summary>
    public float RumpRaise;              // hind hips higher than front (rabbit)
    /// <summary>
    /// Accent colours the mane, the rump patch and the puff tail; Dark the hooves, nose, eyes,
    /// bristles and tail tips.
    /// </summary>
    public Color Coat, Belly, Back, Legs, Dark, Accent, Horn;
    public Feature Features;
    public float TailLength = 0.2f, TailRadius = 0.04f;
    /// <summary>
    /// Cycles are seconds per full stride and swings are degrees to either side of the leg's rest
    /// direction. WalkSpeed and RunSpeed derive ground speed from them, so a change here also
    /// changes what NaturalSpeed reports.
    /// </summary>
    public float WalkCycle = 1.1f, RunCycle = 0.55f, WalkSwing = 22f, RunSwing = 42f;
    /// <summary>
    /// It also makes LookAround sit the animal up.
    /// </summary>
    public bool Bounds;                  // runs by bounding (rabbit hops)
}

/// <summary>
/// Values are powers of two so that they combine. Ears and tails are exclusive, though: BuildHead
/// and BuildTail test their flags in a fixed order and use the first match.
/// </summary>
[Flags]
public enum Feature
{
    None = 0, Antlers = 1, LongEars = 2, PointedEars = 4, RoundEars = 8, BushyTail = 16, TuftTail = 32,
    Tusks = 64, Bristles = 128, Mane = 256, Hump = 512, PuffTail = 1024, RumpPatch = 2048, NeckRuff = 4096, ThinTail = 8192,
}

/// <summary>Builds four-legged animals: flat-shaded parts and their walk, run, idle, attack and death clips.</summary>
public static class Quadruped
{
    /// <summary>
    /// Names are parsed by position: character 3 is F or H for front or hind, character 4 is L or R
    /// for the side. The phase tables in Walk and Run follow this order, so reordering the array
    /// changes the gaits.
    /// </summary>
    public static readonly string[] Legs = { "LegFL", "LegFR", "LegHL", "LegHR" };

    /// <summary>
    /// The seed affects only the mane and the antlers; the rest follows from the shape. Parents are
    /// added before children, as ModelRig.Add demands.
    /// </summary>
    public static ModelRig BuildRig(QuadrupedShape s, int seed)
    {
        var rig = new ModelRig();
        // Death repeats this formula to find the drop to the ground, so change both together. The
        // defaults give 1 - 0.21 = 0.79.
        float bodyY = s.Shoulder - s.BodyDepth * 0.42f;
        float hx = s.BodyWidth * 0.30f;
        // Rear recomputes the 0.34 share to keep the hips over the hind feet.
        float frontZ = s.BodyLength * 0.34f, hindZ = -s.BodyLength * 0.34f;

        // Torso: a belly-shaded ellipsoid with a slightly deeper chest.
        var body = rig.Add("Body", null, new Vector3(0, bodyY, 0));
        var g = body.Geometry;
        Color Shade(Vector3 d, Vector3 r)
        {
            // Bands scale with the vertical radius passed in: for r.Y = 0.25 the belly colour
            // applies below -0.0875 and the back colour above 0.1375.
            float y = d.Y / r.Y;
            if (y < -0.35f) return s.Belly;
            if (y > 0.55f) return s.Back;
            return s.Coat;
        }
        var torso = new Vector3(s.BodyWidth * 0.5f, s.BodyDepth * 0.5f, s.BodyLength * 0.5f);
        g.Ellipsoid(new Vector3(0, 0, -s.BodyLength * 0.06f), torso * new Vector3(0.95f, 0.92f, 0.82f), s.Coat, 10, 6, d => Shade(d, torso));
        var chest = torso * new Vector3(0.98f, 1.02f, 0.5f);
        g.Ellipsoid(new Vector3(0, s.BodyDepth * 0.02f, s.BodyLength * 0.2f), chest, s.Coat, 10, 6, d => Shade(d, chest));
        var haunch = new Vector3(torso.X * 1.02f, torso.Y * 0.92f, s.BodyLength * 0.22f);
        g.Ellipsoid(new Vector3(0, s.RumpRaise * 0.5f + s.BodyDepth * 0.02f, -s.BodyLength * 0.3f), haunch, s.Coat, 10, 5, d => Shade(d, haunch));
        if (s.Features.HasFlag(Feature.Hump))
            g.Ellipsoid(new Vector3(0, s.BodyDepth * 0.42f, s.BodyLength * 0.25f), new Vector3(s.BodyWidth * 0.34f, s.BodyDepth * 0.28f, s.BodyLength * 0.2f), s.Back, 8, 4);
        if (s.Features.HasFlag(Feature.RumpPatch))
            g.Ellipsoid(new Vector3(0, s.BodyDepth * 0.08f, -s.BodyLength * 0.46f), new Vector3(s.BodyWidth * 0.3f, s.BodyDepth * 0.28f, 0.06f), s.Accent, 8, 4);
        if (s.Features.HasFlag(Feature.Bristles))
        {
            // A ridge of bristles along the spine: the boar's outline at a distance.
            for (int i = 0; i < 9; i++)
            {
                // Nine cones run from 0.42 of the body length in front of the centre to 0.30
                // behind it.
                float z = s.BodyLength * (0.42f - i * 0.09f);
                // The first four, over the shoulders, stand 5 cm taller.
                float h = 0.09f + 0.05f * MathF.Sin(i * 0.7f) + (i < 4 ? 0.05f : 0f);
                // The base line sinks with distance from the centre to follow the curve of the
                // back, and the cones start 3 cm below it so that no gap shows.
                float y = s.BodyDepth * 0.46f - MathF.Abs(z) * 0.12f;
                g.Frustum(new Vector3(0, y - 0.03f, z), new Vector3(0, y + h, z - 0.03f), 0.05f, 0.005f, s.Dark, 4, false);
            }
        }

        // Legs: upper and lower segments; the lower ends in a hoof or paw at y = 0.
        float frontHip = s.BodyDepth * 0.02f, hindHip = s.BodyDepth * 0.05f + s.RumpRaise;
        foreach (var leg in Legs)
        {
            bool front = leg[3] == 'F';
            float side = leg[4] == 'L' ? -1f : 1f;
            var pivot = new Vector3(side * hx, front ? frontHip : hindHip, front ? frontZ : hindZ);
            // Height of the hip above the ground. Splitting exactly this length into upper and
            // lower leg puts the foot at y = 0 whatever RumpRaise is: a default front leg has 0.79
            // + 0.01 = 0.80, or 0.40 for each half.
            float total = bodyY + pivot.Y;
            float upperLen = total * (front ? 0.5f : 0.52f);
            float lowerLen = total - upperLen;
            var upper = rig.Add(leg, "Body", pivot);
            float tr = front ? s.ThighRadius * 0.8f : s.ThighRadius;
            upper.Geometry.Ellipsoid(new Vector3(0, -upperLen * 0.2f, front ? 0.01f : -0.02f), new Vector3(tr * 0.8f, upperLen * 0.45f, tr), s.Coat, 7, 4);
            upper.Geometry.Frustum(new Vector3(0, 0, 0), new Vector3(0, -upperLen, 0), s.LegRadius * 1.3f, s.LegRadius, s.Legs, 6);
            // The pivot is at the knee, so a rotation of the "Low" part bends the leg there and
            // the upper segment stays put.
            var lower = rig.Add(leg + "Low", leg, new Vector3(0, -upperLen, 0));
            // At most 8 cm, but no more than a fifth of the lower leg, so short legs keep a shin:
            // a 0.1 m segment gets a 0.02 m foot.
            float foot = Math.Min(0.08f, lowerLen * 0.2f);
            lower.Geometry.Frustum(new Vector3(0, 0.02f, 0), new Vector3(0, -lowerLen + foot, 0), s.LegRadius, s.LegRadius * 0.75f, s.Legs, 6);
            lower.Geometry.Frustum(new Vector3(0, -lowerLen + foot, 0), new Vector3(0, -lowerLen, 0.015f), s.LegRadius * 0.8f, s.LegRadius * 1.05f, s.Dark, 6);
        }

        // Neck and head.
        float na = s.NeckAngle * MathF.PI / 180f;
        var neckDir = new Vector3(0, MathF.Sin(na), MathF.Cos(na));
        var neck = rig.Add("Neck", "Body", new Vector3(0, s.BodyDepth * 0.18f, s.BodyLength * 0.36f));
        // Starts 0.8 radii behind the pivot, inside the body, so the joint stays covered when the
        // neck turns.
        neck.Geometry.Frustum(-neckDir * s.NeckRadius * 0.8f, neckDir * s.NeckLength, s.NeckRadius * 1.35f, s.NeckRadius, s.Features.HasFlag(Feature.NeckRuff) ? s.Back : s.Coat, 8);
        if (s.Features.HasFlag(Feature.NeckRuff))
            neck.Geometry.Ellipsoid(neckDir * s.NeckLength * 0.45f + new Vector3(0, -s.NeckRadius * 0.5f, 0), new Vector3(s.NeckRadius * 1.2f, s.NeckRadius * 1.6f, s.NeckLength * 0.45f), s.Back, 7, 4,
                deform: u => u * (1f + 0.15f * MathF.Sin(u.X * 9 + u.Z * 7)));
        if (s.Features.HasFlag(Feature.Mane))
        {
            var mr = new Vector3(s.NeckRadius * 1.9f, s.NeckRadius * 2.1f, s.NeckLength * 0.8f);
            neck.Geometry.Blob(neckDir * s.NeckLength * 0.45f + new Vector3(0, 0.03f, 0), mr, seed + 7, 0.22f, _ => s.Accent, 1);
        }

        // As a child of Neck the head inherits its rotation, so clips pose the head relative to
        // the neck.
        var head = rig.Add("Head", "Neck", neckDir * s.NeckLength);
        BuildHead(head.Geometry, s, seed);

        var tail = rig.Add("Tail", "Body", new Vector3(0, s.BodyDepth * 0.22f + s.RumpRaise * 0.5f, -s.BodyLength * 0.47f));
        BuildTail(tail.Geometry, s);
        return rig;
    }

    private static void BuildHead(MeshBuilder g, QuadrupedShape s, int seed)
    {
        float droop = s.HeadDroop * MathF.PI / 180f;
        var fwd = new Vector3(0, -MathF.Sin(droop), MathF.Cos(droop));
        var skull = new Vector3(s.HeadRadius, s.HeadRadius * 1.05f, s.HeadLength * 0.4f);
        // The skull is shifted along the drooping axis but not tilted itself; the droop shows in
        // where the muzzle, nose and eyes sit.
        g.Ellipsoid(fwd * s.HeadLength * 0.15f, skull, s.Coat, 8, 5, d => d.Y < -skull.Y * 0.4f ? s.Belly : s.Coat);
        var muzzleStart = fwd * s.HeadLength * 0.35f;
        var muzzleEnd = muzzleStart + fwd * s.MuzzleLength;
        g.Frustum(muzzleStart, muzzleEnd, s.MuzzleRadius * 1.6f, s.MuzzleRadius, s.Features.HasFlag(Feature.Tusks) ? s.Coat : s.Belly, 7);
        // Nose.
        g.Ellipsoid(muzzleEnd, new Vector3(s.MuzzleRadius * 0.95f, s.MuzzleRadius * 0.8f, s.MuzzleRadius * 0.35f), s.Dark, 6, 3);
        // Eyes, dark and a little proud of the skull.
        foreach (float side in new[] { -1f, 1f })
            g.Ellipsoid(fwd * s.HeadLength * 0.28f + new Vector3(side * s.HeadRadius * 0.78f, s.HeadRadius * 0.35f, 0), new Vector3(s.HeadRadius * 0.16f), s.Dark, 5, 3);

        var top = new Vector3(0, s.HeadRadius * 0.8f, 0);
        foreach (float side in new[] { -1f, 1f })
        {
            var baseP = top + new Vector3(side * s.HeadRadius * 0.55f, 0, -s.HeadLength * 0.02f);
            // The first matching ear flag wins; with none set, the last branch makes ears that
            // point sideways.
            if (s.Features.HasFlag(Feature.LongEars))
            {
                // Long upright ears: the rabbit's mark.
                var tip = baseP + new Vector3(side * 0.025f, s.HeadLength * 1.25f, -0.03f);
                g.Lathe(baseP, tip, new[] { new Vector2(0, 0.022f), new Vector2(0.45f, 0.03f), new Vector2(1, 0.006f) }, s.Coat, 5, true, null, 0.45f);
            }
            else if (s.Features.HasFlag(Feature.PointedEars))
                g.Frustum(baseP, baseP + new Vector3(side * 0.03f, s.HeadRadius * 1.2f, -0.02f), s.HeadRadius * 0.35f, 0.005f, s.Back, 4);
            else if (s.Features.HasFlag(Feature.RoundEars))
                g.Ellipsoid(baseP + new Vector3(side * 0.02f, 0.02f, -0.02f), new Vector3(s.HeadRadius * 0.32f, s.HeadRadius * 0.32f, s.HeadRadius * 0.14f), s.Back, 6, 3);
            else
                g.Lathe(baseP, baseP + new Vector3(side * s.HeadRadius * 1.5f, s.HeadRadius * 0.7f, -0.03f), new[] { new Vector2(0, 0.03f), new Vector2(0.5f, 0.045f), new Vector2(1, 0.005f) }, s.Coat, 5, true, null, 0.5f);
        }

        if (s.Features.HasFlag(Feature.Antlers))
        {
            // Branching antlers: main beam sweeping back and out with tines forward and up.
            var rnd = new Core.Diagnostics.SeededRandom(seed * 31 + 5);
            // Both antlers draw from one random sequence, so the beams mirror each other but the
            // tines differ. An extra draw anywhere in the loop would change the tines after it.
            foreach (float side in new[] { -1f, 1f })
            {
                var start = top + new Vector3(side * s.HeadRadius * 0.4f, 0.02f, -0.02f);
                var beam = new List<Vector3>(); var radii = new List<float>();
                for (int i = 0; i <= 6; i++)
                {
                    float t = i / 6f;
                    // The z term goes back, then returns: about -0.10 at t = 0.5 and +0.02 at t =
                    // 1, where the tip is 0.75 up and 0.33 out.
                    beam.Add(start + new Vector3(side * (0.05f + 0.38f * t - 0.1f * t * t), 0.8f * t - 0.05f * t * t, -0.28f * t + 0.3f * t * t * t));
                    radii.Add(0.035f * (1f - t * 0.7f));
                }
                g.Tube(beam, radii, s.Horn, 5);
                // Indices into the seven beam points, so values must stay within 0 to 6.
                int[] at = { 1, 2, 3, 5 };
                foreach (int i in at)
                {
                    var p = beam[i];
                    // Tines are 0.16 to 0.28 m long, and the lowest one gains another 0.08.
                    float len = 0.16f + rnd.Range(0f, 0.12f) + (i == 1 ? 0.08f : 0f);
                    // Higher tines point less forward, from 0.68 at point 1 down to 0.2 at point
                    // 5, and the topmost also points more steeply up.
                    var dir = Vector3.Normalize(new Vector3(side * rnd.Range(-0.1f, 0.25f), 0.6f + (i > 3 ? 0.4f : 0f), 0.8f - i * 0.12f));
                    var mid = p + dir * len * 0.5f + new Vector3(0, 0.02f, 0);
                    // The base is thinner than the beam at that point, so it merges into the beam;
                    // the raised middle and end curve the tine upward.
                    g.Tube(new[] { p, mid, p + dir * len + new Vector3(0, 0.05f, 0) }, new[] { radii[i] * 0.9f, radii[i] * 0.6f, 0.006f }, s.Horn, 4);
                }
            }
        }
        if (s.Features.HasFlag(Feature.Tusks))
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var p = muzzleStart + fwd * s.MuzzleLength * 0.75f + new Vector3(side * s.MuzzleRadius * 1.15f, -s.MuzzleRadius * 0.5f, 0);
                g.Tube(new[] { p, p + new Vector3(side * 0.03f, 0.04f, 0.03f), p + new Vector3(side * 0.045f, 0.11f, -0.01f) }, new[] { 0.018f, 0.013f, 0.003f }, s.Horn, 4);
            }
        }
        // This second tuft belongs to the head and turns with it, while the neck's mane stays with
        // the neck.
        if (s.Features.HasFlag(Feature.Mane))
            g.Blob(new Vector3(0, s.HeadRadius * 0.25f, -s.HeadLength * 0.32f), new Vector3(s.HeadRadius * 1.6f, s.HeadRadius * 1.75f, s.HeadLength * 0.32f), seed + 11, 0.25f, _ => s.Accent, 1);
    }

    private static void BuildTail(MeshBuilder g, QuadrupedShape s)
    {
        // Order matters when several tail flags are set: bushy, then tuft or thin, then puff. With
        // none set, the tail is a plain cone.
        if (s.Features.HasFlag(Feature.BushyTail))
        {
            var path = new[] { Vector3.Zero, new Vector3(0, -s.TailLength * 0.3f, -s.TailLength * 0.35f), new Vector3(0, -s.TailLength * 0.7f, -s.TailLength * 0.55f), new Vector3(0, -s.TailLength * 0.95f, -s.TailLength * 0.6f) };
            g.Tube(path, new[] { s.TailRadius * 0.6f, s.TailRadius * 1.2f, s.TailRadius, s.TailRadius * 0.3f }, s.Coat, 6);
            g.Ellipsoid(path[3] + new Vector3(0, 0.03f, 0), new Vector3(s.TailRadius * 0.6f), s.Dark, 5, 3);
        }
        else if (s.Features.HasFlag(Feature.TuftTail) || s.Features.HasFlag(Feature.ThinTail))
        {
            var path = new List<Vector3>(); var r = new List<float>();
            for (int i = 0; i <= 5; i++)
            {
                float t = i / 5f;
                // The squared term flattens the droop toward the tip, which ends half a tail
                // length down and 0.55 back.
                path.Add(new Vector3(0, -s.TailLength * (0.75f * t) + s.TailLength * 0.25f * t * t, -s.TailLength * 0.55f * t));
                r.Add(s.TailRadius * (1f - t * 0.4f));
            }
            g.Tube(path, r, s.Coat, 5);
            if (s.Features.HasFlag(Feature.TuftTail)) g.Ellipsoid(path[^1], new Vector3(s.TailRadius * 2.2f, s.TailRadius * 3f, s.TailRadius * 2.2f), s.Dark, 6, 4);
        }
        else if (s.Features.HasFlag(Feature.PuffTail))
            g.Ellipsoid(new Vector3(0, 0, -0.01f), new Vector3(s.TailRadius), s.Accent, 6, 4);
        else
            g.Frustum(Vector3.Zero, new Vector3(0, -s.TailLength, -s.TailLength * 0.25f), s.TailRadius, s.TailRadius * 0.5f, s.Coat, 5);
    }

    // ---- clips ----

    private const float Tau = MathF.PI * 2f;

    /// <summary>Ground speed in m/s at which the walk clip's feet roughly keep pace, at clip speed 1.</summary>
    public static float WalkSpeed(QuadrupedShape s) => 2.4f * s.Shoulder * MathF.Sin(s.WalkSwing * MathF.PI / 180f) / s.WalkCycle * 1.6f;

    /// <summary>
    /// Same estimate as WalkSpeed, proportional to shoulder height and the sine of the swing and
    /// inverse to the cycle. The defaults give 2.4 * 0.669 / 0.55 * 1.8, about 5.3 m/s.
    /// </summary>
    public static float RunSpeed(QuadrupedShape s) => 2.4f * s.Shoulder * MathF.Sin(s.RunSwing * MathF.PI / 180f) / s.RunCycle * 1.8f;

    /// <summary>
    /// Swing and knee are in degrees, phase is in cycles. The leg is furthest back at phase 0 and
    /// furthest forward at 0.5.
    /// </summary>
    private static void LegCycle(Pose p, string leg, float phase, float swing, float knee)
    {
        // Wraps to 0..1, since callers pass u plus an offset: 1.75 becomes 0.75. Without it the
        // test for the lifted half would fail from the second cycle on.
        phase -= MathF.Floor(phase);
        bool front = leg[3] == 'F';
        // Phase 0..0.5: the foot is lifted and carried forward; 0.5..1: it pushes back on the ground.
        float a = swing * MathF.Cos(Tau * phase);
        float lift = phase < 0.5f ? MathF.Sin(Tau * phase) : 0f;
        p.Rotate(leg, a);
        // The sign makes front knees fold the lower leg backward and hind hocks fold it forward,
        // by 0.6 as much. The bend peaks at phase 0.25, as the leg passes its rest direction.
        p.Rotate(leg + "Low", (front ? 1f : -0.6f) * knee * lift);
    }

    public static ClipRecipe Walk(string name, QuadrupedShape s) => new(name, s.WalkCycle, ClipWrap.Loop, 25, u =>
    {
        var p = new Pose();
        // Offsets a quarter cycle apart give a four-beat walk. A foot lifts when its phase wraps
        // to 0: hind left at u = 0, front right at 0.25, hind right at 0.5, front left at 0.75.
        float[] off = { 0.25f, 0.75f, 0f, 0.5f };
        for (int i = 0; i < 4; i++) LegCycle(p, Legs[i], u + off[i], s.WalkSwing, 45f);
        // Bobs twice per cycle, and scales with shoulder height so that small animals do not
        // bounce too far.
        p.Move("Body", new Vector3(0, 0.015f * s.Shoulder * MathF.Cos(2 * Tau * u), 0));
        p.Rotate("Body", 1.2f * MathF.Sin(Tau * u), 0, 1.5f * MathF.Sin(Tau * u));
        p.Rotate("Neck", 4f * MathF.Sin(2 * Tau * u + 0.6f));
        // Works against the neck's nod of 4 degrees, so the head itself tilts by about 1 degree
        // from this pair.
        p.Rotate("Head", -3f * MathF.Sin(2 * Tau * u + 0.6f));
        p.Rotate("Tail", 10f, 12f * MathF.Sin(Tau * u));
        return p;
    });

    public static ClipRecipe Run(string name, QuadrupedShape s) => new(name, s.RunCycle, ClipWrap.Loop, 21, u =>
    {
        var p = new Pose();
        if (s.Bounds)
        {
            // Hop: hind feet push together, front feet land together, the back arcs.
            float[] off = { 0.45f, 0.5f, 0f, 0.05f };
            for (int i = 0; i < 4; i++) LegCycle(p, Legs[i], u + off[i], s.RunSwing, 50f);
            // The clamp keeps the body at rest height for the second half of the cycle, so the hop
            // fills only the first. A 0.25 m shoulder rises 0.055 m.
            p.Move("Body", new Vector3(0, 0.22f * s.Shoulder * MathF.Max(0, MathF.Sin(Tau * u)), 0));
            p.Rotate("Body", 12f * MathF.Sin(Tau * u + 1.2f));
            p.Rotate("Neck", -8f * MathF.Sin(Tau * u + 1.2f));
        }
        else
        {
            // Gallop: the hind pair strikes, then the front pair, the body rocking between.
            float[] off = { 0.55f, 0.65f, 0f, 0.1f };
            for (int i = 0; i < 4; i++) LegCycle(p, Legs[i], u + off[i], s.RunSwing, 75f);
            p.Move("Body", new Vector3(0, 0.06f * s.Shoulder * MathF.Sin(Tau * u + 0.5f), 0));
            p.Rotate("Body", 7f * MathF.Sin(Tau * u));
            // Opposes the body's pitch, and the constant 12 carries the neck low: it moves between
            // 2 and 22 degrees down.
            p.Rotate("Neck", -10f * MathF.Sin(Tau * u) + 12f);
            p.Rotate("Head", 6f * MathF.Sin(Tau * u));
        }
        p.Rotate("Tail", -25f + 10f * MathF.Sin(Tau * u));
        return p;
    });

    /// <summary>Standing: breathing, a tail flick, small turns of the head.</summary>
    public static ClipRecipe Stand(string name, QuadrupedShape s, float look = 12f) => new(name, 4f, ClipWrap.Loop, 33, u =>
    {
        var p = new Pose();
        // Three breaths in the four seconds.
        p.Move("Body", new Vector3(0, 0.006f * s.Shoulder * MathF.Sin(3 * Tau * u), 0));
        p.Rotate("Neck", 3f * MathF.Sin(Tau * u));
        // The phase shift makes the sine non-zero at the loop's ends; the window forces the turn
        // to 0 there.
        p.Rotate("Head", 0, look * MathF.Sin(Tau * u + 0.7f) * Pulse(u, 0.3f, 0.9f));
        // Eight waves over 32 key intervals leave four keys per wave, just enough to catch the
        // peaks. With 17 keys the samples would all fall on zero crossings and the flick would
        // vanish.
        p.Rotate("Tail", 5f, 20f * MathF.Sin(8 * Tau * u) * Pulse(u, 0.55f, 0.75f));
        return p;
    });

    /// <summary>Head down to the ground, nibbling (grazing deer and rabbits, a rooting boar).</summary>
    public static ClipRecipe Graze(string name, QuadrupedShape s) => new(name, 5f, ClipWrap.Loop, 41, u =>
    {
        var p = new Pose();
        // A neck carried higher has further to go down: the default angle of 40 gives 72 + 24 = 96
        // degrees.
        float down = 72f + s.NeckAngle * 0.6f;
        float e = Pulse(u, 0.05f, 0.95f);
        p.Rotate("Neck", down * e);
        p.Rotate("Head", (10f + 6f * MathF.Sin(6 * Tau * u)) * e, 8f * MathF.Sin(2 * Tau * u) * e);
        p.Rotate("LegFL", -6f * e); p.Rotate("LegFR", 4f * e);
        p.Rotate("Body", 3f * e);
        p.Rotate("Tail", 8f, 15f * MathF.Sin(5 * Tau * u));
        return p;
    });

    /// <summary>Alert: head high, looking left and right.</summary>
    public static ClipRecipe LookAround(string name, QuadrupedShape s, float length = 4f) => new(name, length, ClipWrap.Loop, 33, u =>
    {
        var p = new Pose();
        // Raises the neck by up to 25 degrees but not beyond 70 above horizontal: an angle of 40
        // gains 25, one of 60 gains 10.
        float up = -Math.Min(25f, 70f - s.NeckAngle);
        p.Rotate("Neck", up * Pulse(u, 0f, 1f, 0.1f));
        float yaw = 35f * MathF.Sin(Tau * u);
        // A second Rotate on the same part is applied after the first and in the parent's frame,
        // so the raised neck turns about the body's up axis.
        p.Rotate("Neck", 0, yaw * 0.5f);
        p.Rotate("Head", -5f, yaw * 0.6f);
        p.Rotate("Tail", -10f);
        if (s.Bounds) { p.Rotate("Body", -18f); p.Move("Body", new Vector3(0, 0.02f, 0)); }
        return p;
    });

    /// <summary>Sits back and raises the head to howl.</summary>
    public static ClipRecipe Howl(string name, QuadrupedShape s) => new(name, 4f, ClipWrap.Loop, 33, u =>
    {
        var p = new Pose();
        float e = Pulse(u, 0.0f, 1f, 0.15f);
        p.Rotate("Body", -22f * e);
        p.Move("Body", new Vector3(0, -0.12f * s.Shoulder * e, -0.05f * e));
        // Cancels the body's tilt of -22 so that the front legs stay upright.
        p.Rotate("LegFL", 22f * e); p.Rotate("LegFR", 22f * e);
        p.Rotate("LegHL", -60f * e); p.Rotate("LegHR", -60f * e);
        // Body -22, thigh -60 and lower leg +85 add up to +3, so the thigh lies almost level while
        // the lower leg stands nearly vertical.
        p.Rotate("LegHLLow", 85f * e); p.Rotate("LegHRLow", 85f * e);
        p.Rotate("Neck", -40f * e);
        p.Rotate("Head", (-35f + 4f * MathF.Sin(5 * Tau * u)) * e);
        p.Rotate("Tail", 35f * e);
        return p;
    });

    /// <summary>A lunging bite with the head low (wolf).</summary>
    public static ClipRecipe Bite(string name, QuadrupedShape s) => new(name, 0.8f, ClipWrap.Loop, 17, u =>
    {
        var p = new Pose();
        // The lunge fills the first half of the clip; in the second half this stays 0 and the
        // animal stands.
        float l = MathF.Max(0, MathF.Sin(Tau * u));
        p.Move("Body", new Vector3(0, -0.04f * l, 0.12f * l));
        p.Rotate("Body", 6f * l);
        p.Rotate("LegFL", -18f * l); p.Rotate("LegFR", -14f * l);
        p.Rotate("LegHL", 15f * l); p.Rotate("LegHR", 15f * l);
        p.Rotate("Neck", 18f * l);
        // Two swings per clip between -50 and +10 degrees, which continue after the lunge has
        // ended.
        p.Rotate("Head", -20f + 30f * MathF.Sin(2 * Tau * u));
        p.Rotate("Tail", -20f);
        return p;
    });

    /// <summary>Rears up on the hind legs and strikes with the front paws or bites (lion, bear).</summary>
    public static ClipRecipe Rear(string name, QuadrupedShape s, float angle, bool claws, float length) => new(name, length, ClipWrap.Loop, 25, u =>
    {
        var p = new Pose();
        float e = Pulse(u, 0f, 1f, 0.18f);
        float hindZ = s.BodyLength * 0.34f;
        float a = angle * MathF.PI / 180f;
        // Rotating about the body centre sinks the hips; lift so they stay over the hind feet.
        float lift = hindZ * MathF.Sin(a) * e;
        p.Rotate("Body", -angle * e);
        // Tilting also carries the hips forward by hindZ * (1 - cos a), so the body moves back by
        // that much. For 62 degrees and the default length the body rises 0.32 and moves back
        // 0.22.
        p.Move("Body", new Vector3(0, lift * 0.9f, -hindZ * (1 - MathF.Cos(a)) * e));
        // Takes back 85% of the body's tilt, so the hind legs stay near vertical: at 62 degrees,
        // 9.3 remain.
        p.Rotate("LegHL", angle * e * 0.85f); p.Rotate("LegHR", angle * e * 0.85f);
        p.Rotate("LegHLLow", -10f * e); p.Rotate("LegHRLow", -10f * e);
        float swipeL = claws ? 60f * MathF.Sin(2 * Tau * u) : 20f * MathF.Sin(Tau * u);
        // With claws the half-cycle shift makes the paws strike in turn; without them both sway
        // almost together.
        float swipeR = claws ? 60f * MathF.Sin(2 * Tau * u + MathF.PI) : 20f * MathF.Sin(Tau * u + 0.5f);
        // The opposite rolls spread the front legs outward.
        p.Rotate("LegFL", (-40f + swipeL) * e, 0, -15f * e); p.Rotate("LegFR", (-40f + swipeR) * e, 0, 15f * e);
        p.Rotate("LegFLLow", 40f * e); p.Rotate("LegFRLow", 40f * e);
        p.Rotate("Neck", (angle * 0.7f + 10f * MathF.Sin(2 * Tau * u)) * e);
        p.Rotate("Head", (15f * MathF.Sin(4 * Tau * u)) * e);
        p.Rotate("Tail", 30f * e, 20f * MathF.Sin(Tau * u));
        return p;
    });

    /// <summary>Legs buckle, the animal drops and rolls onto its left side, and lies still (held at the end).</summary>
    public static ClipRecipe Death(string name, QuadrupedShape s, float length = 1.3f) => new(name, length, ClipWrap.HoldAtEnd, 27, u =>
    {
        var p = new Pose();
        float bodyY = s.Shoulder - s.BodyDepth * 0.42f;
        float buckle = SmoothStep(0f, 0.35f, u);
        float fall = SmoothStep(0.2f, 0.85f, u);
        // Keeps 0 and 1 fixed but delays the middle, 0.5 becoming about 0.27, so the fall starts
        // slowly and speeds up.
        fall = fall * fall * (1.15f - 0.15f * fall);
        // A small bump that is 0 at u = 0.85 and again at 1, so the held last pose is the settled
        // one.
        float settle = MathF.Sin(MathF.PI * SmoothStep(0.85f, 1f, u)) * 0.06f;
        // Offset that leaves the body centre 0.46 body widths above the ground: 0.184 - 0.79 =
        // -0.606 for the default shape.
        float rest = s.BodyWidth * 0.46f - bodyY;
        // Buckling first sinks the body by 15% of that drop, and this share fades out as the fall
        // takes over, so the two never add up to more than the full drop.
        p.Move("Body", new Vector3(-s.BodyWidth * 0.25f * fall, rest * fall + 0.15f * rest * buckle * (1 - fall) + settle * s.BodyWidth, 0));
        p.Rotate("Body", 5f * buckle * (1 - fall), 0, (88f + 4f * settle) * fall);
        foreach (var leg in Legs)
        {
            bool front = leg[3] == 'F';
            // Blends from the buckled angle to the lying one; at fall = 1 only the second term is
            // left.
            p.Rotate(leg, (front ? -20f : 25f) * buckle * (1 - fall) + (front ? -15f : 20f) * fall);
            p.Rotate(leg + "Low", (front ? 70f : -40f) * buckle * (1 - fall) + (front ? 20f : -15f) * fall);
        }
        p.Rotate("Neck", 25f * buckle - 10f * fall, -30f * fall);
        p.Rotate("Head", 15f * fall, -10f * fall);
        p.Rotate("Tail", 40f * fall);
        return p;
    });

    /// <summary>0 before a, 1 between with eased ramps of width r, back to 0 at b (a window in normalised time).</summary>
    internal static float Pulse(float u, float a, float b, float r = 0.1f) =>
        SmoothStep(a, a + r, u) * (1f - SmoothStep(b - r, b, u));

    /// <summary>
    /// Eases from 0 at a to 1 at b and is clamped outside, so 0.07 on the range 0 to 0.35 gives
    /// 0.104. The two limits must differ, since their distance is the divisor.
    /// </summary>
    internal static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

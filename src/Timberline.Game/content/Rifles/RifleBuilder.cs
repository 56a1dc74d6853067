/*
 * Turns a rifle design into a jointed model template: geometry for each part plus four animation
 * clips. Build places the bolt, magazine, hands and two empty markers relative to the "Gun" part,
 * fills their meshes from the design's dimensions and gives the clip recipes to the rig. Each
 * geometry method draws in its own part's frame, so a point there must be added to the part's
 * position to compare it with another part. The grip, knob and fore-end points chosen in Build
 * also go to the clip methods, which is how the hands meet the moving bolt and magazine.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Game.Content.Animals;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Rifles;

/// <summary>
/// Builds a first-person rifle with gloved hands. The rifle's own frame has the bore along +Z at
/// y = 0 with the receiver's rear at z = 0; the "Gun" part puts that frame at <see cref="GunOffset"/>
/// from the model root, so a root placed at the eye of a camera looking along +Z shows the rifle at
/// the lower right of the view.
/// </summary>
public static class RifleBuilder
{
    /// <summary>Where the rifle's own frame sits relative to the model root, which is the eye in first person.</summary>
    public static readonly Vector3 GunOffset = new(0.16f, -0.17f, 0.38f);
    /// <summary>
    /// Degrees, as for all angles given to Pose.Rotate here; BoltCycle converts the same kind of
    /// value to radians before its own trigonometry.
    /// </summary>
    private const float AimYaw = -4f, AimPitch = -1.5f;

    private static readonly Color Glove = Color.Hex("#2c2c29"), GloveLight = Color.Hex("#3d3d38");
    private static readonly Color Sleeve = Color.Hex("#4b5132"), SleeveDark = Color.Hex("#353a24"), SleeveLight = Color.Hex("#6a6a48");

    public static ModelTemplate Build(int number, Material material)
    {
        var d = RifleDesigns.For(number);
        var rig = new ModelRig();
        var gun = rig.Add("Gun", null, GunOffset);
        BuildBody(gun.Geometry, d, number);
        // The origin lies on the bore axis, so turning this part about Z swings the handle around
        // the bore. BoltCycle repeats the 0.03 offset when it works out where the knob is, so the
        // two must change together.
        var bolt = rig.Add("Bolt", "Gun", new Vector3(0, 0, 0.03f));
        BuildBolt(bolt.Geometry, d);
        var mag = rig.Add("Magazine", "Gun", new Vector3(0, -0.03f, 0.09f));
        BuildMagazine(mag.Geometry, d);
        var grip = GripPoint(d);
        var handR = rig.Add("HandR", "Gun", grip);
        BuildRightHand(handR.Geometry, d);
        // The left hand holds the fore-end 22 % of the way along the barrel: a 0.6 barrel puts it
        // at z = 0.332. Reload needs the same point to measure the hand's way to the magazine.
        var fore = new Vector3(0, -0.04f, 0.2f + d.Barrel * 0.22f);
        var handL = rig.Add("HandL", "Gun", fore);
        BuildLeftHand(handL.Geometry);
        // The marker sits at the tip of the muzzle device, not at the end of the barrel: a 0.6
        // barrel with a Brake gives 0.2 + 0.6 + 0.06 = 0.86. It and "CaseEject" get no geometry,
        // so RifleModels.Create gives them no renderer.
        float muzzleZ = 0.2f + d.Barrel + MuzzleLength(d);
        rig.Add("Muzzle", "Gun", new Vector3(0, 0, muzzleZ));
        rig.Add("CaseEject", "Gun", new Vector3(0.03f, 0.012f, 0.08f));

        // The knob's centre in the gun's frame, which is its place in BuildBolt plus the bolt
        // part's z of 0.03. For the charging handle that is 0.09 + 0.03 = 0.12. If either drawing
        // moves, this must follow or the right hand will close on empty air.
        var knob = d.ChargingHandle ? new Vector3(0.032f, 0.012f, 0.12f) : new Vector3(0.058f, -0.012f, 0.03f);
        var recipes = new[]
        {
            Idle(), Shoot(d), d.ChargingHandle ? ChargingCycle(d, grip, knob) : BoltCycle(d, grip, knob), Reload(d, fore),
        };
        // The aimed pose is passed as the pose outside the clips too, so the rifle points the same
        // way there as at the start of a clip.
        return rig.Build($"Rifle{number}", material, recipes, "Idle", Aim(new Pose()));
    }

    /// <summary>
    /// These lengths must match what BuildMuzzle draws, or flash and bullet start inside or ahead
    /// of the device. HeavyBrake takes the default branch, 0.09, the same length as its box there.
    /// </summary>
    private static float MuzzleLength(RifleDesign d) => d.Muzzle switch
    {
        MuzzleDevice.None => 0f, MuzzleDevice.Crown => 0.01f, MuzzleDevice.FlashHider => 0.06f, MuzzleDevice.Brake => 0.06f, _ => 0.09f,
    };

    /// <summary>
    /// Origin of the "HandR" part, picked to suit the grip each stock draws. Both "Bolt" clips
    /// subtract it to turn a target point into an offset for the hand.
    /// </summary>
    private static Vector3 GripPoint(RifleDesign d) => d.Stock switch
    {
        StockStyle.Classic or StockStyle.Sporter => new Vector3(0, -0.05f, -0.075f),
        StockStyle.Thumbhole => new Vector3(0, -0.06f, -0.06f),
        _ => new Vector3(0, -0.07f, -0.035f),
    };

    // ---- geometry ----

    /// <summary>A convex outline in the z-y plane, given as (z, y), extruded across x by width.</summary>
    private static void Slab(MeshBuilder g, float width, Color color, float x, params Vector2[] zy)
    {
        // The turn about Y sends the outline's first coordinate to +Z and the extrusion across X,
        // which lets callers write points as (z, y). It comes first in the product because row
        // vectors apply the leftmost matrix first; the shift and the caller's transform follow.
        // The old transform is put back so later shapes are not turned as well.
        var saved = g.Transform;
        g.Transform = Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0, 0) * saved;
        g.Extrude(zy, width, color, color * 0.85f);
        g.Transform = saved;
    }

    private static void Slab(MeshBuilder g, float width, Color color, params Vector2[] zy) => Slab(g, width, color, 0f, zy);

    private static Vector2 V(float z, float y) => new(z, y);

    /// <summary>
    /// Draws everything that does not move against the gun, in the gun's own frame. Shapes overlap
    /// on purpose, as Slab takes only convex outlines, so a stock is made of several. Where a
    /// detail lies on a larger shape it is made slightly wider, so that its faces do not coincide
    /// with those beneath and flicker.
    /// </summary>
    private static void BuildBody(MeshBuilder g, RifleDesign d, int number)
    {
        // The barrel starts at z = 0.2, just inside the receiver box, which reaches 0.21, so no
        // gap shows at the joint. Everything that depends on barrel length is measured from that
        // 0.2.
        float end = 0.2f + d.Barrel;
        // Receiver.
        g.Box(new Vector3(0, 0.002f, 0.09f), new Vector3(0.038f, 0.042f, 0.24f), d.Metal);
        g.Box(new Vector3(0, 0.026f, 0.09f), new Vector3(0.026f, 0.008f, 0.22f), d.MetalLight);
        // Ejection port, dark on the right.
        g.Box(new Vector3(0.0195f, 0.008f, 0.085f), new Vector3(0.002f, 0.014f, 0.05f), Color.Hex("#101012"));
        // Barrel, tapering, with a couple of lighter bands where it is fluted.
        g.Frustum(new Vector3(0, 0, 0.2f), new Vector3(0, 0, end), d.BarrelRadius * 1.35f, d.BarrelRadius, d.Metal, 8);
        // Fluted only switches the strips on; there are six, 60 degrees apart, whatever its value.
        // The barrel narrows from 1.35 to 1 radius while the strips stay at 1.08, so their centre
        // lines come out of the metal about 77 % of the way along.
        if (d.Fluted > 0)
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                var off = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * d.BarrelRadius * 1.08f;
                g.Beam(new Vector3(0, 0, 0.3f) + off, new Vector3(0, 0, end - 0.08f) + off, 0.004f, 0.004f, d.MetalLight);
            }
        BuildMuzzle(g, d, end);
        // Trigger and guard.
        g.Beam(new Vector3(0, -0.026f, -0.03f), new Vector3(0, -0.05f, -0.02f), 0.006f, 0.006f, d.Metal);
        g.Beam(new Vector3(0, -0.06f, -0.055f), new Vector3(0, -0.062f, 0.01f), 0.012f, 0.005f, d.Metal);
        g.Beam(new Vector3(0, -0.062f, 0.01f), new Vector3(0, -0.025f, 0.02f), 0.012f, 0.005f, d.Metal);

        switch (d.Stock)
        {
            case StockStyle.Classic:
            case StockStyle.Sporter:
            {
                var wood = d.Stock == StockStyle.Classic ? d.Wood : d.Polymer;
                var dark = d.Stock == StockStyle.Classic ? d.WoodDark : d.Polymer * 0.8f;
                Slab(g, 0.042f, wood, V(-0.38f, -0.012f), V(-0.12f, -0.02f), V(-0.1f, -0.06f), V(-0.38f, -0.14f));
                Slab(g, 0.04f, wood, V(-0.13f, -0.02f), V(0.0f, -0.022f), V(-0.04f, -0.075f), V(-0.11f, -0.085f));
                // The fore-end ends halfway along the barrel, and the dark tip two slabs below
                // repeats that end point, so change them together.
                Slab(g, 0.046f, wood, V(-0.02f, -0.012f), V(0.2f + d.Barrel * 0.5f, -0.008f), V(0.2f + d.Barrel * 0.5f, -0.03f), V(-0.02f, -0.05f));
                Slab(g, 0.044f, dark, V(-0.395f, -0.01f), V(-0.38f, -0.012f), V(-0.38f, -0.142f), V(-0.395f, -0.145f));
                Slab(g, 0.047f, dark, V(0.2f + d.Barrel * 0.5f - 0.02f, -0.007f), V(0.2f + d.Barrel * 0.5f, -0.008f), V(0.2f + d.Barrel * 0.5f, -0.03f), V(0.2f + d.Barrel * 0.5f - 0.02f, -0.031f));
                // The marks are 0.0415 wide against the wrist's 0.04, just enough to show on its
                // sides.
                if (d.Stock == StockStyle.Classic)
                    for (int i = 0; i < 3; i++) // checkering on the wrist
                        Slab(g, 0.0415f, d.WoodDark, V(-0.1f + i * 0.02f, -0.03f), V(-0.09f + i * 0.02f, -0.03f), V(-0.095f + i * 0.02f, -0.07f), V(-0.105f + i * 0.02f, -0.07f));
                break;
            }
            case StockStyle.Thumbhole:
                // The hole is the space left between this upper bar, whose underside is near y =
                // -0.04, and the lower bar, whose top is near -0.1. The upright grip slab closes
                // it at the front.
                Slab(g, 0.044f, d.Wood, V(-0.38f, -0.005f), V(-0.1f, -0.015f), V(-0.1f, -0.035f), V(-0.38f, -0.04f));
                Slab(g, 0.044f, d.Wood, V(-0.38f, -0.1f), V(-0.16f, -0.095f), V(-0.13f, -0.12f), V(-0.38f, -0.15f));
                Slab(g, 0.044f, d.WoodDark, V(-0.4f, 0.0f), V(-0.38f, -0.004f), V(-0.38f, -0.152f), V(-0.4f, -0.155f));
                Slab(g, 0.04f, d.Wood, V(-0.13f, -0.015f), V(-0.05f, -0.02f), V(-0.07f, -0.12f), V(-0.14f, -0.12f));
                Slab(g, 0.05f, d.Wood, V(-0.05f, -0.012f), V(0.2f + d.Barrel * 0.55f, -0.01f), V(0.2f + d.Barrel * 0.55f, -0.035f), V(-0.05f, -0.06f));
                // Laminate stripes.
                Slab(g, 0.0505f, d.WoodDark, V(0.0f, -0.03f), V(0.2f + d.Barrel * 0.5f, -0.022f), V(0.2f + d.Barrel * 0.5f, -0.026f), V(0.0f, -0.036f));
                break;
            case StockStyle.Skeleton:
                // This style and Tactical draw no fore-end of their own; the front is covered only
                // when the design sets Handguard.
                Slab(g, 0.036f, d.Wood, V(-0.36f, 0.005f), V(-0.04f, -0.005f), V(-0.04f, -0.025f), V(-0.36f, -0.018f));
                Slab(g, 0.036f, d.Wood, V(-0.36f, -0.11f), V(-0.12f, -0.06f), V(-0.11f, -0.075f), V(-0.36f, -0.13f));
                Slab(g, 0.04f, d.WoodDark, V(-0.38f, 0.008f), V(-0.36f, 0.005f), V(-0.36f, -0.13f), V(-0.38f, -0.132f));
                Slab(g, 0.034f, d.Wood, V(-0.07f, -0.02f), V(-0.03f, -0.022f), V(-0.06f, -0.11f), V(-0.1f, -0.105f));
                break;
            case StockStyle.Tactical:
                g.Frustum(new Vector3(0, -0.005f, -0.02f), new Vector3(0, -0.005f, -0.24f), 0.014f, 0.014f, d.Metal, 8);
                Slab(g, 0.04f, d.Polymer, V(-0.36f, 0.02f), V(-0.2f, 0.018f), V(-0.2f, -0.04f), V(-0.36f, -0.12f));
                Slab(g, 0.042f, d.Accent, V(-0.375f, 0.022f), V(-0.36f, 0.02f), V(-0.36f, -0.122f), V(-0.375f, -0.124f));
                Slab(g, 0.032f, d.Polymer, V(-0.045f, -0.02f), V(-0.01f, -0.02f), V(-0.035f, -0.11f), V(-0.075f, -0.108f));
                break;
            case StockStyle.Chassis:
                Slab(g, 0.036f, d.Polymer, V(-0.36f, 0.02f), V(-0.05f, 0.0f), V(-0.05f, -0.02f), V(-0.36f, -0.005f));
                Slab(g, 0.03f, d.Polymer, V(-0.36f, -0.11f), V(-0.2f, -0.1f), V(-0.2f, -0.12f), V(-0.36f, -0.13f));
                Slab(g, 0.03f, d.Polymer, V(-0.22f, -0.0f), V(-0.2f, -0.0f), V(-0.18f, -0.11f), V(-0.2f, -0.11f));
                Slab(g, 0.04f, d.Accent, V(-0.38f, 0.022f), V(-0.36f, 0.02f), V(-0.36f, -0.132f), V(-0.38f, -0.134f));
                Slab(g, 0.032f, d.WoodDark, V(-0.045f, -0.02f), V(-0.01f, -0.02f), V(-0.035f, -0.11f), V(-0.075f, -0.108f));
                Slab(g, 0.05f, d.Polymer, V(-0.02f, -0.018f), V(0.2f + d.Barrel * 0.6f, -0.018f), V(0.2f + d.Barrel * 0.6f, -0.04f), V(-0.02f, -0.045f));
                break;
        }
        if (d.CheekRiser) Slab(g, 0.03f, Color.Lerp(d.Polymer, d.Accent, 0.7f), V(-0.33f, 0.035f), V(-0.2f, 0.03f), V(-0.2f, 0.0f), V(-0.33f, 0.0f));
        if (d.Handguard)
        {
            float hz = 0.2f + d.Barrel * 0.55f;
            var hg = d.Stock == StockStyle.Skeleton ? d.Wood : d.Polymer;
            // Here V holds (fraction along the axis, radius) instead of (z, y), as it does for the
            // scope profile.
            g.Lathe(new Vector3(0, -0.002f, 0.19f), new Vector3(0, -0.002f, hz), new[] { V(0, 0.026f), V(0.1f, 0.028f), V(0.9f, 0.026f), V(1, 0.022f) }, hg, 8);
            // Four bands start at z = 0.25 and are spread by a quarter of hz - 0.3. With a 0.6
            // barrel hz is 0.53, so they fall at 0.25, 0.3075, 0.365 and 0.4225, short of the
            // front edge.
            for (int i = 0; i < 4; i++)
                g.Box(new Vector3(0, -0.002f, 0.25f + i * (hz - 0.3f) / 4f), new Vector3(0.058f, 0.012f, 0.02f), hg * 0.6f);
        }
        if (d.Rail)
        {
            // The rail runs on over the handguard when there is one, otherwise it stops just past
            // the receiver. Centre and length are chosen so that it spans exactly z = -0.02 to rz.
            float rz = d.Handguard ? 0.2f + d.Barrel * 0.55f : 0.22f;
            g.Box(new Vector3(0, 0.035f, (rz - 0.02f) * 0.5f), new Vector3(0.022f, 0.008f, rz + 0.02f), d.Metal);
            for (float z = -0.01f; z < rz; z += 0.02f) g.Box(new Vector3(0, 0.041f, z), new Vector3(0.022f, 0.004f, 0.008f), d.MetalLight);
        }
        if (d.Bipod)
        {
            // The legs are drawn folded: they run 0.2 forward, nearly parallel to the barrel, and
            // drop only 0.004.
            float bz = 0.2f + d.Barrel * 0.5f;
            g.Box(new Vector3(0, -0.03f, bz), new Vector3(0.03f, 0.016f, 0.03f), d.Metal);
            foreach (float side in new[] { -1f, 1f })
                g.Beam(new Vector3(side * 0.012f, -0.036f, bz), new Vector3(side * 0.014f, -0.04f, bz + 0.2f), 0.008f, 0.008f, d.Metal);
        }
        BuildScope(g, d, number);
    }

    /// <summary>
    /// Draws the device from the barrel's end forward. None has no case and adds nothing, which
    /// agrees with its zero in MuzzleLength.
    /// </summary>
    private static void BuildMuzzle(MeshBuilder g, RifleDesign d, float end)
    {
        var dark = Color.Hex("#0e0e10");
        switch (d.Muzzle)
        {
            case MuzzleDevice.Crown:
                g.Frustum(new Vector3(0, 0, end), new Vector3(0, 0, end + 0.01f), d.BarrelRadius * 1.1f, d.BarrelRadius * 1.05f, d.MetalLight, 8);
                break;
            case MuzzleDevice.FlashHider:
                g.Frustum(new Vector3(0, 0, end), new Vector3(0, 0, end + 0.06f), d.BarrelRadius * 1.3f, d.BarrelRadius * 1.45f, d.Metal, 8);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + 0.4f;
                    // The slots lie at 1.38 radii, about the middle of the 1.3 to 1.45 flare, so
                    // they straddle its surface.
                    var off = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * d.BarrelRadius * 1.38f;
                    g.Beam(new Vector3(0, 0, end + 0.02f) + off, new Vector3(0, 0, end + 0.058f) + off, 0.004f, 0.004f, dark);
                }
                break;
            case MuzzleDevice.Brake:
            case MuzzleDevice.HeavyBrake:
            {
                bool heavy = d.Muzzle == MuzzleDevice.HeavyBrake;
                float len = heavy ? 0.09f : 0.06f, w = d.BarrelRadius * (heavy ? 3.2f : 2.6f), h = d.BarrelRadius * (heavy ? 2.4f : 2.2f);
                g.Box(new Vector3(0, 0, end + len * 0.5f), new Vector3(w, h, len), d.Metal);
                int rows = heavy ? 3 : 2;
                // Ports are centred at 0.25 and 0.55 of the length for two rows, or 0.25, 0.45 and
                // 0.65 for three. Each is 0.002 wider than the body, so its dark ends show on both
                // sides.
                for (int i = 0; i < rows; i++)
                    g.Box(new Vector3(0, 0, end + len * (0.25f + i * 0.6f / rows)), new Vector3(w + 0.002f, h * 0.55f, len * 0.16f), dark);
                break;
            }
        }
    }

    private static void BuildScope(MeshBuilder g, RifleDesign d, int number)
    {
        // The scope's axis is at ScopeHeight above the bore and its eyepiece end stays at z =
        // -0.02 for each design; extra length grows toward the muzzle.
        float y = d.ScopeHeight, z0 = -0.02f, z1 = z0 + d.ScopeLength;
        float r = d.ScopeRadius, ob = d.Objective;
        // Points are (fraction of length, radius). The eyepiece is a fixed 0.019, the tube takes
        // ScopeRadius and the front bell takes Objective, so only the last two sizes vary with the
        // design.
        var prof = new[]
        {
            V(0f, 0.019f), V(0.08f, 0.019f), V(0.16f, r * 1.05f), V(0.6f, r), V(0.74f, r), V(0.86f, ob), V(1f, ob),
        };
        g.Lathe(new Vector3(0, y, z0), new Vector3(0, y, z1), prof, d.Scope, 10, true, d.Scope * 0.8f);
        // Eyepiece glass facing the shooter and the objective glass, a cool blue glint.
        g.Frustum(new Vector3(0, y, z0 - 0.001f), new Vector3(0, y, z0 - 0.002f), 0.016f, 0.016f, Color.Hex("#22344e"), 10);
        // Both glass discs stand 0.001 clear of the tube's ends, so they do not fight with the end
        // caps for the same depth.
        g.Frustum(new Vector3(0, y, z1 + 0.001f), new Vector3(0, y, z1 + 0.002f), ob * 0.85f, ob * 0.85f, Color.Hex("#2f4a6e"), 10);
        // Turrets.
        float tz = z0 + d.ScopeLength * 0.45f;
        g.Frustum(new Vector3(0, y + r * 0.8f, tz), new Vector3(0, y + r + 0.016f, tz), 0.011f, 0.011f, d.Scope * 1.2f, 8);
        g.Frustum(new Vector3(r * 0.8f, y, tz), new Vector3(r + 0.016f, y, tz), 0.011f, 0.011f, d.Scope * 1.2f, 8);
        g.Frustum(new Vector3(0, y + r + 0.014f, tz), new Vector3(0, y + r + 0.017f, tz), 0.0115f, 0.0115f, d.Accent, 8);
        // Power ring mark: higher-numbered rifles carry a brighter band.
        g.Frustum(new Vector3(0, y, z0 + 0.06f), new Vector3(0, y, z0 + 0.07f), 0.0195f, 0.0195f, number >= 5 ? d.Accent : d.Scope * 1.4f, 10);
        // Rings and mounts.
        foreach (float mz in new[] { z0 + d.ScopeLength * 0.3f, z0 + d.ScopeLength * 0.62f })
        {
            g.Frustum(new Vector3(0, y, mz - 0.008f), new Vector3(0, y, mz + 0.008f), r * 1.2f, r * 1.2f, d.Metal, 10);
            g.Box(new Vector3(0, (y + 0.02f) * 0.5f, mz), new Vector3(0.014f, y - 0.02f, 0.016f), d.Metal);
        }
    }

    /// <summary>
    /// Draws either a sliding handle or a turning bolt around the part's origin. Build's knob point
    /// depends on the centre of the last shape in each branch.
    /// </summary>
    private static void BuildBolt(MeshBuilder g, RifleDesign d)
    {
        if (d.ChargingHandle)
        {
            // Charging handle on the right of the receiver.
            g.Box(new Vector3(0.022f, 0.012f, 0.09f), new Vector3(0.01f, 0.01f, 0.03f), d.MetalLight);
            g.Box(new Vector3(0.032f, 0.012f, 0.09f), new Vector3(0.012f, 0.014f, 0.012f), d.Metal);
            return;
        }
        g.Frustum(new Vector3(0, 0.004f, -0.04f), new Vector3(0, 0.004f, 0.0f), 0.011f, 0.011f, d.MetalLight, 8);
        g.Beam(new Vector3(0.008f, 0.002f, 0f), new Vector3(0.052f, -0.01f, 0f), 0.007f, 0.007f, d.MetalLight);
        g.Ellipsoid(new Vector3(0.058f, -0.012f, 0f), new Vector3(0.009f), d.Metal, 8, 5);
    }

    private static void BuildMagazine(MeshBuilder g, RifleDesign d)
    {
        var saved = g.Transform;
        // The tilt is in radians and turns about the part's origin, the top of the magazine, so
        // the mouth stays in the receiver while a positive rake swings the bottom toward the
        // muzzle.
        g.Transform = Matrix4x4.CreateRotationX(-d.MagRake) * saved;
        g.Box(new Vector3(0, -d.MagDepth * 0.5f, 0), new Vector3(0.03f, d.MagDepth, d.MagLength), d.Metal, 1f);
        g.Box(new Vector3(0, -d.MagDepth - 0.004f, 0), new Vector3(0.034f, 0.008f, d.MagLength + 0.006f), d.MetalLight);
        g.Transform = saved;
    }

    /// <summary>
    /// Draws a sleeve from wrist a to elbow end b. The two points must differ, because the cuff
    /// normalizes b - a and a zero length would give NaN positions.
    /// </summary>
    private static void Camo(MeshBuilder g, Vector3 a, Vector3 b, float r0, float r1)
    {
        g.Frustum(a, b, r0, r1, Sleeve, 8);
        // A few patches so the sleeve reads as cloth, not a pipe.
        for (int i = 0; i < 4; i++)
        {
            float t = 0.2f + i * 0.2f;
            var p = Vector3.Lerp(a, b, t);
            float r = r0 + (r1 - r0) * t;
            // Steps of 2.1 radians, about 120 degrees, wind the patches around the sleeve. Centred
            // at 0.7 r with a half-width of 0.45 r, each reaches 1.15 r and so breaks the surface.
            var off = new Vector3(MathF.Cos(i * 2.1f), MathF.Sin(i * 2.1f), 0) * r * 0.7f;
            g.Ellipsoid(p + off, new Vector3(r * 0.45f, r * 0.45f, r * 0.8f), i % 2 == 0 ? SleeveDark : SleeveLight, 6, 3);
        }
        g.Frustum(a + Vector3.Normalize(b - a) * 0.005f, a + Vector3.Normalize(b - a) * 0.03f, r0 * 1.1f, r0 * 1.12f, SleeveDark, 8);
    }

    private static void BuildRightHand(MeshBuilder g, RifleDesign d)
    {
        // Fist around the grip; index finger lies along the guard.
        g.Ellipsoid(new Vector3(0.018f, 0.0f, -0.01f), new Vector3(0.03f, 0.042f, 0.042f), Glove, 8, 5);
        for (int i = 0; i < 3; i++)
            g.Beam(new Vector3(0.02f, -0.015f - i * 0.017f, 0.015f), new Vector3(-0.024f, -0.015f - i * 0.017f, 0.025f), 0.016f, 0.016f, i == 1 ? GloveLight : Glove);
        g.Beam(new Vector3(0.02f, 0.02f, 0.01f), new Vector3(0.006f, 0.028f, 0.06f), 0.016f, 0.015f, Glove);
        g.Beam(new Vector3(0.0f, 0.03f, -0.03f), new Vector3(-0.025f, 0.03f, 0.01f), 0.017f, 0.017f, GloveLight);
        // The sleeve runs back, down and to the right from the wrist, toward where the shooter's
        // shoulder would be; the left one mirrors the idea on its own side.
        Camo(g, new Vector3(0.03f, -0.01f, -0.05f), new Vector3(0.17f, -0.24f, -0.42f), 0.03f, 0.045f);
    }

    private static void BuildLeftHand(MeshBuilder g)
    {
        // Palm under the fore-end, fingers over its left side, thumb on the right.
        g.Ellipsoid(new Vector3(-0.004f, -0.03f, 0.0f), new Vector3(0.035f, 0.022f, 0.045f), Glove, 8, 5);
        for (int i = 0; i < 4; i++)
            g.Beam(new Vector3(-0.03f, -0.03f, -0.025f + i * 0.017f), new Vector3(-0.03f, 0.01f, -0.025f + i * 0.017f), 0.015f, 0.014f, i % 2 == 0 ? Glove : GloveLight);
        g.Beam(new Vector3(0.025f, -0.03f, -0.02f), new Vector3(0.03f, 0.0f, 0.02f), 0.016f, 0.016f, Glove);
        Camo(g, new Vector3(-0.01f, -0.05f, -0.03f), new Vector3(-0.3f, -0.28f, -0.35f), 0.03f, 0.045f);
    }

    // ---- clips ----

    private static Pose Aim(Pose p) => p.Rotate("Gun", AimPitch, AimYaw);

    /// <summary>
    /// The clips use S(a, b, u) * (1 - S(c, d, u)) as a weight that eases in over a..b, holds at 1,
    /// and eases out over c..d. The c..d range must come after a..b for the hold to exist.
    /// </summary>
    private static float S(float a, float b, float u) => Quadruped.SmoothStep(a, b, u);

    private static ClipRecipe Idle() => new("Idle", 3f, ClipWrap.Loop, 31, u =>
    {
        var p = Aim(new Pose());
        // The sines run one or two whole periods over the clip, so its end meets its start and the
        // loop has no seam. The 0.5 phase keeps the pitch out of step with the bob; it leaves the
        // pitch at about 0.14 degrees at both ends.
        float t = u * MathF.PI * 2f;
        p.Move("Gun", new Vector3(0.002f * MathF.Sin(t), 0.003f * MathF.Sin(2 * t), 0));
        p.Rotate("Gun", 0.3f * MathF.Sin(2 * t + 0.5f), 0.2f * MathF.Sin(t));
        return p;
    });

    private static ClipRecipe Shoot(RifleDesign d) => new("Shoot", 0.45f, ClipWrap.Once, 19, u =>
    {
        var p = Aim(new Pose());
        // Sharp kick, slow settle.
        float k = u < 0.08f ? u / 0.08f : MathF.Exp(-(u - 0.08f) * 7f) * (1f - S(0.85f, 1f, u));
        // A heavy brake cuts only the push back and the pitch, to 0.049 and 5.6 degrees; sideways
        // shift, rise and roll stay whole.
        float heavy = d.Muzzle == MuzzleDevice.HeavyBrake ? 0.7f : 1f;
        p.Move("Gun", new Vector3(0.004f * k, 0.012f * k, -0.07f * k * heavy));
        p.Rotate("Gun", -8f * k * heavy, 0, -2f * k);
        // The handle is fully back at u = 0.05 and home at 0.15. Max holds it there; without it
        // the handle would go on sliding forward.
        if (d.ChargingHandle) p.Move("Bolt", new Vector3(0, 0, -0.07f * (u < 0.05f ? u / 0.05f : MathF.Max(0, 1 - (u - 0.05f) / 0.1f))));
        return p;
    });

    private static ClipRecipe BoltCycle(RifleDesign d, Vector3 grip, Vector3 knob) => new("Bolt", 1.1f, ClipWrap.Once, 45, u =>
    {
        var p = Aim(new Pose());
        // Bolt up by 0.22, back by 0.33 (so up-and-back by 35 %), forward by 0.62, down by 0.75 (well before 90 %).
        float lift = S(0.12f, 0.22f, u) * (1f - S(0.62f, 0.75f, u));
        float back = S(0.22f, 0.33f, u) * (1f - S(0.45f, 0.62f, u));
        float angle = 62f * lift;
        p.Rotate("Bolt", 0, 0, angle);
        p.Move("Bolt", new Vector3(0, 0, -0.085f * back));
        // The right hand rides on the knob while it works the bolt.
        float reach = S(0.0f, 0.12f, u) * (1f - S(0.76f, 0.95f, u));
        var rel = knob - new Vector3(0, 0, 0.03f);
        float a = angle * MathF.PI / 180f;
        // The hand is not moved by the bolt, so the knob's turn is worked out here with the same
        // angle. At 62 degrees the knob goes from (0.058, -0.012) to about (0.038, 0.046).
        var turned = new Vector3(rel.X * MathF.Cos(a) - rel.Y * MathF.Sin(a), rel.X * MathF.Sin(a) + rel.Y * MathF.Cos(a), rel.Z);
        var knobNow = new Vector3(0, 0, 0.03f - 0.085f * back) + turned;
        // The offset counts from the hand's rest place, hence the minus grip. At reach 0 the hand
        // is on the grip, and at 1 it is at the knob plus a small shift for the palm.
        p.Move("HandR", (knobNow + new Vector3(0.012f, 0.02f, -0.03f) - grip) * reach);
        p.Rotate("HandR", -20f * reach, 0, 30f * reach);
        float cant = S(0f, 0.12f, u) * (1f - S(0.8f, 0.98f, u));
        p.Rotate("Gun", 3f * cant, 0, -12f * cant);
        p.Move("Gun", new Vector3(-0.01f * cant, -0.015f * cant, 0));
        return p;
    });

    /// <summary>
    /// Takes the place of BoltCycle under the same clip name, "Bolt", so code that plays the clip
    /// need not know which action the rifle has. The handle only slides, so the knob needs no
    /// rotation here.
    /// </summary>
    private static ClipRecipe ChargingCycle(RifleDesign d, Vector3 grip, Vector3 knob) => new("Bolt", 0.9f, ClipWrap.Once, 37, u =>
    {
        var p = Aim(new Pose());
        // The handle comes back by 35 % and snaps home well before 90 %.
        float back = S(0.15f, 0.33f, u) * (1f - S(0.5f, 0.56f, u));
        p.Move("Bolt", new Vector3(0, 0, -0.08f * back));
        float reach = S(0.0f, 0.15f, u) * (1f - S(0.6f, 0.88f, u));
        var knobNow = knob + new Vector3(0, 0, -0.08f * back);
        p.Move("HandR", (knobNow + new Vector3(0.018f, 0.01f, -0.02f) - grip) * reach);
        p.Rotate("HandR", -15f * reach, 0, 40f * reach);
        float cant = S(0f, 0.15f, u) * (1f - S(0.7f, 0.95f, u));
        p.Rotate("Gun", 2f * cant, 0, -10f * cant);
        return p;
    });

    private static ClipRecipe Reload(RifleDesign d, Vector3 fore) => new("Reload", 2.2f, ClipWrap.Once, 67, u =>
    {
        var p = Aim(new Pose());
        float tilt = S(0f, 0.12f, u) * (1f - S(0.82f, 0.97f, u));
        p.Rotate("Gun", 8f * tilt, 0, 22f * tilt);
        p.Move("Gun", new Vector3(-0.02f * tilt, -0.03f * tilt, -0.02f * tilt));
        // The bottom of the magazine, where the left hand takes hold: its part position lowered by
        // MagDepth, so longer magazines are gripped lower. The rake is not counted.
        var magAt = new Vector3(0, -0.03f - d.MagDepth, 0.09f);
        var toMag = magAt - fore + new Vector3(0, -0.01f, 0);
        float reach = S(0.05f, 0.16f, u) * (1f - S(0.74f, 0.88f, u));
        // Out and away (0.2..0.4), back in with the same magazine shape (0.45..0.62), seated with a slap (0.62..0.68).
        float drop = S(0.2f, 0.4f, u) * (1f - S(0.45f, 0.62f, u));
        // A short straight pull of 0.025 frees the magazine before drop carries it sideways. On
        // the way back drop is over at 0.62, and this last 0.025 closes by 0.68 as the slap.
        float seat = S(0.16f, 0.22f, u) * (1f - S(0.62f, 0.68f, u));
        var away = new Vector3(-0.15f, -0.35f, -0.1f) * drop + new Vector3(0, -0.025f, 0) * seat;
        p.Move("Magazine", away);
        // Adding the same away offset keeps hand and magazine together. This holds because reach
        // is 1 from 0.16 to 0.74, which covers all of the magazine's movement, from 0.16 to 0.68.
        p.Move("HandL", toMag * reach + away);
        p.Rotate("HandL", 0, 0, -25f * reach);
        return p;
    });
}

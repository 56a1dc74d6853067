/*
 * Checks the generated animal and rifle models: their node names, clips, sizes and meshes, and the
 * gallery scene that shows them. The motion tests don't run a player; they read poses straight
 * from clip tracks through Sample and compare rotations and positions at chosen fractions of the
 * clip. Part tracks are compared relative to the body or gun track, so that movement of the whole
 * model is not mistaken for movement of the part. Mesh tests compare hashes or references instead
 * of vertices.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Animals;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Scenes;

namespace Timberline.Tests.Content;

public class ModelTests
{
    /// <summary>A track's pose at a time, interpolated the way a player would.</summary>
    internal static (Vector3 pos, Quaternion rot) Sample(AnimationClip clip, string part, float u)
    {
        // First throws when the clip has no track for the part, so a missing track fails the
        // calling test. The argument u is a fraction of the clip, not seconds.
        var t = clip.Tracks.First(k => k.Part == part);
        float time = u * clip.Length;
        // Finds the key before the requested time. With keys at 0, 0.4 and 1.0 in a clip of length
        // 1, u = 0.7 stops at i = 1 and the blend below is (0.7 - 0.4) / 0.6 = 0.5.
        int i = 0;
        while (i + 1 < t.Times.Length && t.Times[i + 1] < time) i++;
        // A track with a single key, or a time past the last key, has no following key to blend
        // with and returns the last pose.
        if (i + 1 >= t.Times.Length) return (t.Positions![^1], t.Rotations[^1]);
        // The clamp holds the first pose when the time falls before the first key.
        float f = Math.Clamp((time - t.Times[i]) / (t.Times[i + 1] - t.Times[i]), 0f, 1f);
        return (Vector3.Lerp(t.Positions![i], t.Positions[i + 1], f), Quaternion.Slerp(t.Rotations[i], t.Rotations[i + 1], f));
    }

    // The clips each species' controllers play (ground prey, predators, birds, menu birds).
    [Theory]
    [InlineData(Species.Stag, "walk run idle1 idle2 death")]
    [InlineData(Species.Rabbit, "run idle1 idle2 death")]
    [InlineData(Species.Boar, "walk idle1 idle2 death")]
    [InlineData(Species.Wolf, "walk run idleNormal howl idleLookAround standBite death")]
    [InlineData(Species.Lion, "walk run idle clawsAttackCombo death")]
    [InlineData(Species.Bear, "walk run Run idle4Legs 2LegsBiteAttack die 4LegsDeath")]
    [InlineData(Species.Duck, "fly falling FallingToHitTheFloor")]
    [InlineData(Species.Eagle, "flyNormal falling hitTheGround")]
    public void Every_clip_the_game_plays_exists_on_its_species(Species species, string names)
    {
        var model = AnimalModels.Create(species);
        var player = model.GetComponent<ClipPlayer>()!;
        Assert.Equal(species.ToString(), model.Name);
        // Names are split on single spaces, so a clip name in the data above cannot contain one.
        foreach (var n in names.Split(' ')) Assert.True(player.HasClip(n), $"{species} lacks \"{n}\"");
        Assert.NotNull(model.Find("Body"));
        Assert.NotNull(model.Find("Head"));
        Assert.True(player.DefaultClip is not null && player.HasClip(player.DefaultClip));
        // Every track names a part of the tree.
        foreach (var clip in player.ClipNames.Select(player.GetClip))
            foreach (var track in clip!.Tracks) Assert.NotNull(model.Find(track.Part));
    }

    [Theory]
    [InlineData(Species.Stag, "death")]
    [InlineData(Species.Wolf, "death")]
    [InlineData(Species.Bear, "4LegsDeath")]
    [InlineData(Species.Bear, "die")]
    [InlineData(Species.Rabbit, "death")]
    [InlineData(Species.Duck, "FallingToHitTheFloor")]
    [InlineData(Species.Eagle, "hitTheGround")]
    public void Death_and_landing_clips_end_lying_on_the_side_and_hold(Species species, string clipName)
    {
        var clip = AnimalModels.Create(species).GetComponent<ClipPlayer>()!.GetClip(clipName)!;
        Assert.Equal(ClipWrap.HoldAtEnd, clip.Wrap);
        var (pos, rot) = Sample(clip, "Body", 1f);
        // The Y part of the turned up vector is the cosine of the body's tilt. Below 0.35 the body
        // leans more than about 69 degrees, and the absolute value also rules out a body lying on
        // its back.
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Assert.True(MathF.Abs(up.Y) < 0.35f, $"{species} {clipName}: body up {up} is not on its side");
        var (startPos, _) = Sample(clip, "Body", 0f);
        Assert.True(pos.Y < startPos.Y, "the body ends lower than it started");
        // It holds: the last stretch of the clip is still.
        var (late, _) = Sample(clip, "Body", 0.985f);
        // Between 98.5% and 100% of the clip the body may drift by less than 0.03, so the held
        // last frame does not follow a visible jerk.
        Assert.True(Vector3.Distance(late, pos) < 0.03f);
    }

    // How far a part turns over a clip: legs swing in walk and run, wings beat in flight; the eagle
    // also glides, holding its wings still for the last part of its cycle.
    [Theory]
    [InlineData(Species.Stag, "walk", "LegFL", 0.25f)]
    [InlineData(Species.Wolf, "run", "LegHR", 0.5f)]
    [InlineData(Species.Rabbit, "run", "LegHL", 0.5f)]
    [InlineData(Species.Duck, "fly", "WingL", 0.8f)]
    [InlineData(Species.Eagle, "flyNormal", "WingR", 0.8f)]
    public void Legs_swing_and_wings_beat(Species species, string clipName, string part, float minRadians)
    {
        var clip = AnimalModels.Create(species).GetComponent<ClipPlayer>()!.GetClip(clipName)!;
        Assert.Equal(ClipWrap.Loop, clip.Wrap);
        // A quaternion and its negative are the same rotation, hence the absolute value. The clamp
        // keeps rounding just above 1 from turning Acos into NaN.
        float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));
        // 41 samples at steps of 1/40 include both the start and the end of the clip, which the
        // loop check below needs.
        var body = Enumerable.Range(0, 41).Select(i => Sample(clip, "Body", i / 40f).rot).ToArray();
        // Multiplying by the inverse of the body's rotation removes its pitch and roll and leaves
        // the turn of the leg or wing alone.
        var rel = Enumerable.Range(0, 41).Select(i => Quaternion.Inverse(body[i]) * Sample(clip, part, i / 40f).rot).ToArray();
        // The sweep is the largest angle between any two samples, so it does not depend on the
        // pose the clip starts in.
        float sweep = rel.Max(q => rel.Max(r => Angle(q, r)));
        Assert.True(sweep > minRadians, $"{species} {clipName}: {part} turns only {sweep:0.00} rad");
        // A loop ends where it starts.
        Assert.True(Angle(rel[0], rel[^1]) < 0.05f);
        if (species == Species.Eagle)
        {
            // Skipping 26 samples leaves numbers 26 to 40, the stretch from 65% of the cycle to
            // its end.
            var glide = rel.Skip(26).ToArray();
            Assert.True(glide.Max(q => glide.Max(r => Angle(q, r))) < 0.25f, "the eagle does not glide");
        }
    }

    [Fact]
    public void Models_stand_on_their_feet_at_their_real_size()
    {
        foreach (var s in Enum.GetValues<Species>())
        {
            var model = AnimalModels.Create(s);
            // The bounds start inverted, so the first vertex sets both corners.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
                foreach (var p in r.Mesh!.Positions)
                {
                    var w = Vector3.Transform(p, r.Node.WorldMatrix);
                    min = Vector3.Min(min, w); max = Vector3.Max(max, w);
                }
            // The lowest vertex may sink 0.06 below height zero or float 0.02 above it, so animals
            // placed on the ground neither hover nor sink visibly.
            Assert.InRange(min.Y, -0.06f, 0.02f);
            var body = model.Find("Body")!;
            var bodyMesh = body.GetComponent<MeshRenderer>()!.Mesh!;
            // The top of the body mesh is taken in the mesh's own space and added to the node's
            // height, so a rotation of the body node is not counted.
            float withers = body.Position.Y + bodyMesh.BoundsMax.Y;
            switch (s)
            {
                // The eagle is measured across X and the duck along Z. The other species compare
                // the top of the body with their shoulder height: for a height of 1.0, anything
                // from 0.8 to 1.25 passes.
                case Species.Eagle: Assert.InRange(max.X - min.X, 1.7f, 2.3f); break;
                case Species.Duck: Assert.InRange(max.Z - min.Z, 0.5f, 0.75f); break;
                default:
                    float h = AnimalModels.ShoulderHeight(s);
                    Assert.InRange(withers, h * 0.8f, h * 1.25f);
                    break;
            }
            Assert.InRange(AnimalModels.DrawCalls(s), 1, 16);
        }
    }

    [Fact]
    public void Copies_share_meshes_but_scale_their_own_clip_speed()
    {
        var a = AnimalModels.Create(Species.Wolf);
        var b = AnimalModels.Create(Species.Wolf);
        // Both wolves must refer to the same mesh object, so a change made to one copy's mesh
        // would show on the other.
        Assert.Same(a.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh, b.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh);
        // Clip speed is the exception to the sharing: setting it on one wolf must leave the other
        // at 1.
        a.GetComponent<ClipPlayer>()!.GetClip("walk")!.Speed = 2f;
        Assert.Equal(1f, b.GetComponent<ClipPlayer>()!.GetClip("walk")!.Speed);
        Assert.True(AnimalModels.NaturalSpeed(Species.Wolf, "run") > AnimalModels.NaturalSpeed(Species.Wolf, "walk"));
    }

    [Fact]
    public void Unknown_species_and_slots_fall_back_to_a_model()
    {
        // Neither cast value needs to be a defined enum member; the factory must still return a
        // model with a body and a death clip instead of throwing.
        var odd = AnimalModels.Create((Species)99, (Coat)7);
        Assert.NotNull(odd.Find("Body"));
        Assert.True(odd.GetComponent<ClipPlayer>()!.HasClip("death"));
        Assert.NotNull(RifleModels.Create(42).Find("Muzzle"));
        Assert.NotNull(RifleModels.Create(-3).Find("Muzzle"));
    }

    [Fact]
    public void Same_seed_builds_the_same_mesh_and_another_seed_differs()
    {
        var shape = SpeciesShapes.Ground(Species.Stag, Coat.Normal)!;
        // The rig is rebuilt on each call, so equal hashes show that generation repeats and not
        // that one mesh was reused.
        ulong H(int seed) => MeshBuilder.Hash(Quadruped.BuildRig(shape, seed)["Head"].Geometry.Build("h"));
        Assert.Equal(H(5), H(5));
        Assert.NotEqual(H(5), H(6));       // antler tines are seeded
        // The coat has to change the first part's mesh data itself, because only the mesh is
        // hashed here.
        var snow = AnimalModels.Template(Species.Wolf, Coat.Snow).Parts[0].mesh;
        Assert.NotEqual(MeshBuilder.Hash(AnimalModels.Template(Species.Wolf).Parts[0].mesh), MeshBuilder.Hash(snow));
    }

    [Fact]
    public void Rifles_have_their_nodes_and_clips_and_seven_distinct_looks()
    {
        var hashes = new HashSet<ulong>();
        for (int slot = 0; slot < RifleModels.Slots; slot++)
        {
            var r = RifleModels.Create(slot);
            Assert.NotNull(r.Find("Muzzle"));
            Assert.NotNull(r.Find("CaseEject"));
            var p = r.GetComponent<ClipPlayer>()!;
            foreach (var n in new[] { "Idle", "Shoot", "Bolt", "Reload" }) Assert.True(p.HasClip(n), $"slot {slot} lacks {n}");
            Assert.Equal(ClipWrap.Loop, p.GetClip("Idle")!.Wrap);
            Assert.NotEqual(ClipWrap.Loop, p.GetClip("Bolt")!.Wrap);
            Assert.NotEqual(ClipWrap.Loop, p.GetClip("Reload")!.Wrap);
            Assert.All(r.GetComponentsInChildren<MeshRenderer>(), m => Assert.True(m.Material!.IgnoreFog));
            // Slot 0 stays out of the set of looks. The checks after the loop expect it to map to
            // rifle number 1, the number a later slot may share.
            if (slot >= 1) hashes.Add(MeshBuilder.Hash(r.Find("Gun")!.GetComponent<MeshRenderer>()!.Mesh!));
        }
        // A set drops equal hashes, so two rifles with identical gun meshes would bring the count
        // below seven.
        Assert.Equal(7, hashes.Count);
        Assert.Equal(1, RifleModels.RifleNumber(0));
        Assert.Equal(7, RifleModels.RifleNumber(7));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_bolt_is_up_and_back_by_35_percent_and_home_by_90(int slot)
    {
        var bolt = RifleModels.Create(slot).GetComponent<ClipPlayer>()!.GetClip("Bolt")!;
        var (rest, restRot) = Sample(bolt, "Bolt", 0f);
        // The gun has its own track in the bolt clip and is sampled at the same moments, so its
        // movement can be subtracted from the bolt's.
        var (gunRest, gunRot) = Sample(bolt, "Gun", 0f);
        var (open, openRot) = Sample(bolt, "Bolt", 0.35f);
        var (gunOpen, gunOpenRot) = Sample(bolt, "Gun", 0.35f);
        var (home, homeRot) = Sample(bolt, "Bolt", 0.9f);
        var (gunHome, gunHomeRot) = Sample(bolt, "Gun", 0.9f);
        // In the rifle's own frame: how far back the bolt sits at each point.
        float Back(Vector3 b, Vector3 g, Quaternion gr) => -Vector3.Transform(b - g, Quaternion.Inverse(gr)).Z;
        // The later checks use the distance travelled from rest, not the absolute position. A bolt
        // that sits 0.05 back at rest and 0.12 back at 35% has moved 0.07, which passes the 0.05
        // minimum.
        float atRest = Back(rest, gunRest, gunRot);
        Assert.True(Back(open, gunOpen, gunOpenRot) - atRest > 0.05f, "bolt not back at 35 %");
        Assert.True(Back(home, gunHome, gunHomeRot) - atRest < 0.01f, "bolt not home at 90 %");
        // Rifles with a charging handle are held only to the backward travel, not to the lift of a
        // bolt handle.
        if (!RifleModels.HasChargingHandle(slot))
        {
            var lifted = Quaternion.Inverse(gunOpenRot) * openRot;
            // W is the cosine of half the rotation angle, so this is the bolt's turn relative to
            // the gun. The handle must be over 0.8 rad, about 46 degrees, when open and under 0.1
            // rad, about 6 degrees, when home.
            Assert.True(2 * MathF.Acos(Math.Clamp(MathF.Abs(lifted.W), 0, 1)) > 0.8f, "bolt handle not lifted at 35 %");
            var down = Quaternion.Inverse(gunHomeRot) * homeRot;
            Assert.True(2 * MathF.Acos(Math.Clamp(MathF.Abs(down.W), 0, 1)) < 0.1f, "bolt handle not down at 90 %");
        }
    }

    [Fact]
    public void Gallery_builds_every_view_and_runs()
    {
        for (int view = 0; view < GalleryScene.Views; view++)
        {
            // Each view gets its own host, and the preferences are stored before the load so that
            // the scene can pick them up.
            using var host = new HeadlessHost(GameScenes.CreateCatalog());
            PrefStore.SetInt("GalleryView", view);
            PrefStore.SetInt("GalleryPalette", view * 2);
            host.Load("Gallery");
            for (int i = 0; i < 30; i++) host.Step();
            // After 30 steps the gallery must still be the active scene, so a view that moves on
            // to another scene fails.
            Assert.Equal("Gallery", SceneManager.ActiveSceneName);
            Assert.NotEmpty(host.Scene!.FindObjectsOfType<ClipCycler>());
        }
    }
}

/*
 * Checks the rifle's state machine, ballistics and magazine rules by running whole frames of a
 * simulated hunt. Tests either hold the fire button, so that control travels from the touch to the
 * gun as in play, or call Shoot and Reload directly after forcing fields such as AmmoIn and
 * gunState. A shot moves the gun to cooldown or a pending reload, and later frames carry it
 * through bolting or reloading back to ready, which is why most checks wait in RunUntil with a
 * frame limit. Shots are counted through the RangeHost, while bullets and ejected cases are found
 * as parentless nodes in the scene. Later tests compare the shop cards and the rifle tables with
 * how the rifles behave.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Physics;
using Timberline.Core.Time;
using Timberline.Game.Controls;
using Timberline.Game.Frontend;
using Timberline.Game.Hud;
using Timberline.Game.Rifle;
using Timberline.Game.Shots;
using Timberline.Game.Scenes;

namespace Timberline.Tests.Rifle;

public class GunTests
{
    /// <summary>
    /// Takes the length from the clip the gun names as its bolt pose, so the timing check follows
    /// the animation instead of a fixed number. A gun lacking that clip would throw here.
    /// </summary>
    private static float BoltLength(Gun g) => g.GetComponent<ClipPlayer>()!.GetClip(g.BoltPose)!.Length;

    [Fact]
    public void HeldFireShootsThenWaitsOutCooldownAndBoltThenShootsAgain()
    {
        using var r = new RangeHost(rifle: 1);
        r.Controls.ZoomPressed();
        r.Host.Down(0, RangeHost.FireButton.X, RangeHost.FireButton.Y);
        var shotTimes = new List<float>();
        var states = new List<int>();
        // Shoot writes the current time into timefire, so a change in it marks a new shot.
        // Starting from the present value keeps the initial one from being counted.
        float last = r.Gun.timefire;
        bool zoomKeptThroughBolt = true;
        r.Host.RunUntil(() =>
        {
            if (r.Gun.timefire != last) { shotTimes.Add(r.Gun.timefire); last = r.Gun.timefire; }
            // Records only transitions, so a state held for many frames appears once in the list.
            if (states.Count == 0 || states[^1] != r.Gun.gunState) states.Add(r.Gun.gunState);
            if (r.Gun.gunState == Gun.StateBolting && !r.Gun.Zooming) zoomKeptThroughBolt = false;
            return shotTimes.Count >= 2;
        }, 600);

        Assert.Equal(2, shotTimes.Count);
        Assert.Equal(2, r.Shots(1));
        // One shot, cooldown, ready with nothing chambered, bolt cycle, and the next shot in the frame it ends.
        Assert.Equal(new[] { 0, 1, 0, 2, 1 }, states);
        // The gap must cover the cooldown plus nine tenths of the bolt clip; the missing tenth is
        // tolerance for when the cycle is judged complete.
        Assert.True(shotTimes[1] - shotTimes[0] >= r.Gun.CooldownTime + 0.9f * BoltLength(r.Gun),
            $"second shot after {shotTimes[1] - shotTimes[0]:0.000} s, bolt {BoltLength(r.Gun)}, states {string.Join(",", states)}");
        Assert.True(zoomKeptThroughBolt, "a bolt cycle must not end the zoom");
        Assert.True(FPSInputController.firestatus);
        // The bolt cycle took one round from the magazine and ejected a case.
        Assert.Equal(r.Gun.ClipSize - 1, r.Gun.Clip);
    }

    [Fact]
    public void FireRateIsCheckedStrictly()
    {
        using var r = new RangeHost(rifle: 4); // semi-automatic: no cooldown state in the way
        r.Host.Run(38); // game time 2/3 s: T - 0.5 + 0.5 is exact in floats here
        var g = r.Gun;
        g.FireRate = 0.5f;
        g.timefire = GameTime.Time - 0.5f;
        float before = g.timefire;
        g.Shoot();
        // Exactly 0.5 s has passed at a rate of 0.5 s, and the shot is refused: elapsed time must
        // exceed FireRate. With 0.51 s the next call goes through and stamps the current time.
        Assert.Equal(before, g.timefire);
        g.timefire = GameTime.Time - 0.51f;
        g.Shoot();
        Assert.Equal(GameTime.Time, g.timefire);
    }

    [Fact]
    public void BulletsOfOneShotStartTogetherAndZeroBulletsStillFire()
    {
        using var r = new RangeHost(rifle: 1);
        r.Host.Run(30);
        var g = r.Gun;
        g.BulletNum = 3;
        g.Shoot();
        // A bullet in flight has no parent, so the filter leaves out tagged nodes that sit beneath
        // another node.
        var bullets = r.Host.Scene!.AllNodes().Where(n => n.Tag == "Bullet" && n.Parent is null).ToList();
        Assert.Equal(3, bullets.Count);
        Assert.All(bullets, b => Assert.Equal(bullets[0].Position, b.Position));
        Assert.All(bullets, b => Assert.True((b.Forward - r.View.FPSCamera!.Node.Forward).Length() < 1e-4f));
        // Three bullets still give one KickPower of recoil, not three.
        Assert.Equal(g.KickPower, r.View.stunY);

        r.Host.Run(200);
        g = r.Gun;
        g.BulletNum = 0;
        // Forces a chambered, ready rifle, so the call below tests only the effect of BulletNum
        // being 0 and not what the earlier shot left behind.
        g.AmmoIn = 1; g.gunState = Gun.StateReady;
        int shots = r.Shots(1);
        g.Shoot();
        Assert.Equal(shots + 1, r.Shots(1));
        Assert.Equal(Gun.StateCooldown, g.gunState);
    }

    /// <summary>
    /// Every rifle, scoped or not, puts its bullet where the crosshair (the reticle's centre) points:
    /// a 10 cm plate on the view's axis at 50 m and at 200 m is hit.
    /// </summary>
    [Theory]
    [InlineData(false, 50f)] [InlineData(false, 200f)] [InlineData(true, 50f)] [InlineData(true, 200f)]
    public void AShotLandsOnTheCrosshair(bool scoped, float metres)
    {
        // Each rifle gets a fresh host, so a plate, bullet or disabled collider from one pass
        // cannot affect the next.
        for (int rifle = 1; rifle <= 7; rifle++)
        {
            using var r = new RangeHost(rifle);
            var g = r.Gun;
            if (scoped) g.Zooming = true;
            // One second of frames lets the view settle, zoomed or not, before the aim point is
            // measured from it.
            r.Host.Run(60);
            var eye = g.NormalCamera!;
            // Nothing but the plate stands in the line of fire.
            foreach (var c in r.Host.Scene!.FindObjectsOfType<Timberline.Core.Physics.Collider>()) c.Enabled = false;
            var at = eye.Position + eye.Forward * metres;
            // The plate is made after the colliders were switched off, so its own collider stays
            // enabled and is the one thing left to hit.
            var plate = r.Host.Scene!.CreateNode("Plate");
            plate.Position = at;
            plate.Rotation = eye.Rotation;
            plate.AddComponent<Timberline.Core.Physics.BoxCollider>(b => { b.Size = new System.Numerics.Vector3(0.1f, 0.1f, 0.05f); b.MaterialName = "Wood"; });
            plate.AddComponent<Hit_Body>();
            // Hit_Body.name is static and would still read "Plate" from the previous rifle, ending
            // the wait below before this bullet has landed.
            Hit_Body.name = "";
            g.AmmoIn = 1; g.gunState = Gun.StateReady;
            g.Shoot();
            int misses = FPSInputController.firecount;
            // Waits up to 600 frames for the bullet to fly; the firecount difference in the
            // failure message tells whether it was counted as a miss meanwhile.
            r.Host.RunUntil(() => Hit_Body.name == "Plate", 600);
            var bullet = r.Host.Scene!.AllNodes().FirstOrDefault(n => n.Tag == "Bullet" && n.Parent is null);
            Assert.True(Hit_Body.name == "Plate", $"rifle {rifle}{(scoped ? " scoped" : "")} missed the crosshair's point at {metres} m: hit '{Hit_Body.name}', misses {FPSInputController.firecount - misses}, timescale {Timberline.Core.Time.GameTime.TimeScale}, bullet {bullet?.Position} plate {at}");
        }
    }

    /// <summary>
    /// Each rifle's rhythm with the fire button held for 12 s: how many shots go before the first bolt
    /// cycle or reload, and shots never closer than 0.8 s, the semi-automatic included.
    /// </summary>
    [Theory]
    [InlineData(1, 1)] [InlineData(2, 2)] [InlineData(3, 3)] [InlineData(4, 4)]
    [InlineData(5, 8)] [InlineData(6, 6)] [InlineData(7, 10)]
    public void ShotsAreAtLeastEightTenthsOfASecondApart(int rifle, int firstRun)
    {
        using var r = new RangeHost(rifle);
        var times = new List<float>();
        var pauses = new List<int>();
        r.Host.Down(0, RangeHost.FireButton.X, RangeHost.FireButton.Y);
        int shots = 0;
        for (int f = 0; f < 12 * 60; f++)
        {
            r.Host.Step();
            int now = r.Shots(rifle);
            if (now > shots) times.Add(GameTime.Time);
            // Here shots still holds the previous frame's count, so the equality is false in a
            // frame that has just fired. The first bolt or reload seen stores the shots so far:
            // rifle 7 fires ten, then bolts, giving 10. The empty-list test keeps later pauses
            // out.
            if (times.Count == shots && (r.Gun.gunState is Gun.StateBolting or Gun.StateReloading) && pauses.Count == 0) pauses.Add(times.Count);
            shots = now;
        }
        r.Host.Up(0);
        // Pairs each shot with the next: times 1.0, 1.8 and 2.7 would give gaps 0.8 and 0.9.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 3, $"rifle {rifle}: {times.Count} shots");
        // 48 frames of game time summed in floats: 0.8 s give or take a rounding.
        Assert.True(gaps.Min() >= 0.8f - 1e-4f, $"rifle {rifle}: shots {gaps.Min():0.000} s apart");
        // With no pause recorded this yields 0, which fails for each rifle because the expected
        // runs start at 1.
        Assert.Equal(firstRun, pauses.FirstOrDefault());
    }

    [Fact]
    public void RifleSevenFiresTenShotsPerBoltCycle()
    {
        using var r = new RangeHost(rifle: 7);
        Assert.Equal(10, r.Gun.AmmoIn);
        r.Host.Down(0, RangeHost.FireButton.X, RangeHost.FireButton.Y);
        // The button stays down until the tenth shot empties the chamber count and the bolt
        // starts. It is released before the cycle ends, so that no eleventh shot follows.
        Assert.True(r.Host.RunUntil(() => r.Gun.gunState == Gun.StateBolting, 3000));
        Assert.Equal(10, r.Shots(7));
        r.Host.Up(0);
        Assert.True(r.Host.RunUntil(() => r.Gun.gunState != Gun.StateBolting, 600));
        // One bolt cycle refills the full ten, not a single round.
        Assert.Equal(10, r.Gun.AmmoIn);
        Assert.Equal(10, r.Shots(7));
    }

    [Fact]
    public void SemiAutomaticWithEmptyMagazineFiresItsChamberedShotThenReloadsWithoutBolt()
    {
        using var r = new RangeHost(rifle: 4);
        r.Host.Run(60); // past its 0.8 s fire rate from the level's start
        var g = r.Gun;
        Assert.True(g.SemiAuto);
        // Only the magazine is emptied; the round already chambered in AmmoIn can still be fired.
        g.Clip = 0;
        g.Zooming = true;
        int cases = CaseCount(r);
        g.Shoot();
        // The semi-automatic throws its case within Shoot itself, so the count rises with no frame
        // run in between.
        Assert.Equal(cases + 1, CaseCount(r));
        Assert.Equal(Gun.StateReloadPending, g.gunState);
        Assert.Equal(1, g.AmmoIn);
        bool bolted = false;
        // The predicate runs repeatedly during the wait and latches any bolting it sees, since
        // looking only at the end would miss a state that had come and gone.
        Assert.True(r.Host.RunUntil(() => { bolted |= g.gunState == Gun.StateBolting; return g.gunState == Gun.StateReady; }, 600));
        Assert.False(bolted);
        Assert.False(g.Zooming);
        Assert.Equal(g.ClipSize, g.Clip);
        Assert.Equal(1, g.AmmoIn);
    }

    /// <summary>
    /// Counts ejected cases only: a node named Case that hangs beneath another node is left out.
    /// </summary>
    private static int CaseCount(RangeHost r) => r.Host.Scene!.AllNodes().Count(n => n.Name == "Case" && n.Parent is null);

    [Fact]
    public void WithoutInfinityAmmoAShortPackReloadsWhatIsLeftThenNothing()
    {
        using var r = new RangeHost(rifle: 1);
        var g = r.Gun;
        g.InfinityAmmo = false;
        // The pack holds less than a magazine, so the reload moves min(30, 10) = 10 rounds and
        // leaves the pack at 0.
        g.ClipSize = 30; g.AmmoPack = 10; g.Clip = 0; g.AmmoIn = 0;
        Assert.True(r.Host.RunUntil(() => g.gunState == Gun.StateReady && g.Clip > 0, 600));
        Assert.Equal(10, g.Clip);
        Assert.Equal(0, g.AmmoPack);

        g.Clip = 0; g.AmmoIn = 0;
        // With pack, magazine and chamber all empty, five seconds change nothing: the gun waits in
        // the pending state instead of playing a reload.
        r.Host.Run(300);
        Assert.Equal(Gun.StateReloadPending, g.gunState);
        Assert.Equal(0, g.Clip);
    }

    [Fact]
    public void ZoomButtonTogglesTheScopeAndStepsFromIndexTwo()
    {
        using var r = new RangeHost(rifle: 1);
        Assert.Equal(4, r.Gun.ZoomFOVLists.Length);
        Assert.Equal(2, r.Gun.IndexZoom);
        var seen = new List<(bool, int)>();
        for (int i = 0; i < 3; i++)
        {
            r.Host.Tap(RangeHost.ZoomButton.X, RangeHost.ZoomButton.Y);
            seen.Add((r.Gun.Zooming, r.Gun.IndexZoom));
        }
        // The first tap raises the scope and steps from 2 to 3, the last of four entries. The
        // second lowers it and keeps 3; the third raises it with no further step to take.
        Assert.Equal(new[] { (true, 3), (false, 3), (true, 3) }, seen);
        // Gives the field of view time to reach the chosen step before it is compared.
        r.Host.Run(90);
        Assert.Equal(r.Gun.ZoomFOVLists[3], r.View.FPSCamera!.FieldOfView, 1);
        Assert.True(r.View.Noise);
        Assert.False(r.View.GunView!.Enabled);
        // Look sensitivity scales with the field of view, so a narrower scope turns more slowly:
        // at 10 degrees the factor is MouseSensitive * 0.16, at 5 degrees half of that.
        Assert.Equal(r.Gun.MouseSensitive * 0.16f / 10f * r.Gun.ZoomFOVLists[3], r.View.sensitivityXMult, 4);
    }

    [Fact]
    public void AReloadEndsTheZoom()
    {
        using var r = new RangeHost(rifle: 1);
        r.Controls.ZoomPressed();
        r.Host.Run(10);
        r.Holder.Reload();
        // Reload only marks the request; the next frame starts the reload and drops the zoom, so
        // the step between the two checks is required.
        Assert.Equal(Gun.StateReloadPending, r.Gun.gunState);
        r.Host.Step();
        Assert.Equal(Gun.StateReloading, r.Gun.gunState);
        Assert.False(r.Gun.Zooming);
    }

    [Fact]
    public void SwitchGunOutOfRangeLeavesEveryRifleDownAndTheNextWraps()
    {
        using var r = new RangeHost(rifle: 1);
        var h = r.Holder;
        Assert.Equal(8, h.Guns.Length);
        // Valid indexes are 0 to 7. Both 8 and -1 must be accepted without throwing, and leave no
        // rifle in hand.
        h.SwitchGun(8);
        Assert.All(h.Guns, g => Assert.False(g.Node.ActiveSelf));
        h.SwitchGun(-1);
        Assert.All(h.Guns, g => Assert.False(g.Active));
        h.SwitchGun(7);
        // Without an argument the switch moves on by one, and from the last slot, 7, it wraps to
        // 0.
        h.SwitchGun();
        Assert.Equal(0, h.GunIndex);
        Assert.True(h.Guns[0].Node.ActiveSelf);
        Assert.Equal(2, h.Guns[0].IndexZoom);
        Assert.Single(h.Guns, g => g.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(1f, 1f)]
    public void RifleSoundsFollowTheTimeScaleNeverBelowHalf(float timeScale, float pitch)
    {
        using var r = new RangeHost(rifle: 1);
        GameTime.TimeScale = timeScale;
        r.Host.Step();
        // Pitch equals the time scale but is held at 0.5 or above: a scale of 0.2 gives 0.5, a
        // scale of 1 gives 1.
        Assert.Equal(pitch, r.Gun.audiosource!.Pitch, 4);
    }

    // The shop's card of each rifle and what the rifle in the hunter's hands does with it: the shots
    // between bolt cycles (or, for the semi-automatic, before a reload) are its capacity. The card's
    // zoom only ranks the rifles (the scope's own steps are checked below).
    [Theory]
    [InlineData(1, "M 24 - Bolt Action", 0, "2 x", "65", "1 Bullet", "10 m", false)]
    [InlineData(2, "Dragunov 2015", 2500, "4 x", "65", "2 Bullet", "15 m", false)]
    [InlineData(3, "Magnum - Hunter's Edition", 6000, "6 x", "70", "3 Bullet", "25 m", false)]
    [InlineData(4, "Scar 35 MOD", 8000, "6 x", "85", "4 Bullet", "25 m", true)]
    [InlineData(5, "Scout SSG 07", 10000, "8 x", "100", "8 Bullet", "20 m", false)]
    [InlineData(6, "Badger - Hunter's Riffle", 12000, "10 x", "105", "6 Bullet", "35 m", false)]
    [InlineData(7, "AR 25 - Eliminator Edition", 15000, "12 x", "130", "10 Bullet", "50 m", false)]
    public void EveryRifleIsWhatItsShopCardSays(int rifle, string name, int price, string zoom, string power, string capacity, string stability, bool semiAuto)
    {
        var card = Gun_Select.Catalogue[rifle - 1];
        Assert.Equal((rifle, name, price, zoom, power, capacity, stability), (card.No, card.Name, card.Price, card.Zoom, card.Power, card.Capacity, card.Stability));
        // The first rifle has no ownership key, while the others use "Gun" plus their number, such
        // as "Gun4".
        Assert.Equal(rifle == 1 ? null : "Gun" + rifle, card.OwnedKey);

        using var r = new RangeHost(rifle);
        var gun = r.Gun;
        Assert.True(gun.ZoomFOVLists.Length >= 4);
        Assert.Equal(semiAuto, gun.SemiAuto);
        // Reads the leading number of the card's text, so "8 Bullet" gives 8.
        int shots = int.Parse(capacity.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // A semi-automatic fires its magazine plus the chambered round before reloading, so a card
        // of 4 needs a ClipSize of 3. The others fire what AmmoIn holds, which must match the
        // cycle table too.
        if (semiAuto) Assert.Equal(shots, gun.ClipSize + 1);
        else Assert.Equal((shots, shots), (gun.AmmoIn, Gun.ShotsPerCycle(rifle)));
    }

    [Fact]
    public void EachBetterRifleOpensItsScopeAndEndsItFurtherIn()
    {
        // Starts at 2 because each rifle is compared with the one before it.
        for (int rifle = 2; rifle <= 7; rifle++)
        {
            var steps = RifleTable.Of(rifle).Magnifications;
            var before = RifleTable.Of(rifle - 1).Magnifications;
            // The opening step depends on how many steps a scope has, so it is worked out
            // separately for both rifles.
            int open = SightGauge.OpeningStep(steps.Length), openBefore = SightGauge.OpeningStep(before.Length);
            Assert.True(steps[open] > before[openBefore], $"rifle {rifle} opens no further in than rifle {rifle - 1}");
            Assert.True(steps[^1] > before[^1], $"rifle {rifle} ends no further in than rifle {rifle - 1}");
        }
    }

    [Fact]
    public void TheEighthSlotIsTheFirstRifleAgain()
    {
        // Slot 8 has no entry of its own in the cycle table; its list index, 7, carries rifle
        // number 1 instead.
        Assert.Null(Gun.ShotsPerCycle(8));
        Assert.Equal(8, HunterRig.Slots.Count);
        Assert.Equal(1, HunterRig.Slots[7].Number);
    }

    [Fact]
    public void ABoltCycleEjectsACaseThatClinksWhereItLandsAndIsRemoved()
    {
        using var r = new RangeHost(rifle: 1);
        // A deck under the hunter for the case to land on.
        var deck = r.Host.Scene!.CreateNode("Deck");
        // The box is 0.5 thick and centred 1.5 below the view, so its top lies 1.25 below.
        deck.Position = r.View.Node.Position + new Vector3(0, -1.5f, 0);
        deck.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 0.5f, 30));
        r.Host.Run(20);
        r.Gun.Shoot();
        Assert.True(r.Host.RunUntil(() => CaseCount(r) == 1, 300), "no case left the rifle");
        Assert.True(r.Host.RunUntil(() => r.Host.Audio.Played.Contains("case_drop"), 240), "the case never landed");
        // The three waits follow the case's life in order: ejected, heard landing, removed. The
        // frame limits make a missing stage fail with its own message.
        Assert.True(r.Host.RunUntil(() => CaseCount(r) == 0, 400), "the case was not removed");
    }
}

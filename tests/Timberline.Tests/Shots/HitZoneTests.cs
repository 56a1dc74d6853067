/*
 * Checks what a hit zone does when a bullet strikes it: the flags and names it records, and the
 * short-lived "SoundHit" node that plays the impact. The tests build the contact themselves with
 * HitOn and call OnHit directly, so no bullet has to fly. Each zone keeps its own record, while
 * Hit_Body also writes static fields that body zones share. The sound tests then step the host to
 * follow the emitter from its first frame to its removal.
 */
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Content;
using Timberline.Game.Shots;

namespace Timberline.Tests.Shots;

public class HitZoneTests
{
    /// <summary>
    /// Stands in for a physics ray: the contact carries the node's own collider, from which a zone
    /// takes the name it records, and a fixed normal and distance.
    /// </summary>
    private static RaycastHit HitOn(SceneNode node) =>
        new(node.Position, -Vector3.UnitZ, 10f, node.GetComponent<Collider>(), null);

    [Fact]
    public void BodyHitNamesTheColliderNodeAndHeadHitSetsNoStatic()
    {
        Hit_Body body = null!;
        Hit_Head head = null!;
        using var host = ShotFixture.Host(s =>
        {
            var deer = s.CreateNode("Deer1");
            // The zones sit on bone nodes of the animal, not on the animal's own node.
            var spine = deer.CreateChild("Spine");
            spine.AddComponent<BoxCollider>();
            body = spine.AddComponent<Hit_Body>(z => z.RootObject = deer);
            var skull = deer.CreateChild("Skull");
            skull.AddComponent<BoxCollider>();
            head = skull.AddComponent<Hit_Head>();
        });
        host.Step();
        Assert.Equal(head.Node, head.RootObject); // left empty: its own node
        var bullet = new AS_Bullet();

        // The head goes first, while the shared fields are still untouched; after the body hit
        // they could no longer show that a head hit leaves them alone.
        head.OnHit(HitOn(head.Node), bullet);
        Assert.True(head.headshoot);
        Assert.Equal("Skull", head.headname);
        Assert.Equal("", Hit_Body.name);
        Assert.False(Hit_Body.hitbody);
        Assert.False(Hit_Head.hithead);

        body.OnHit(HitOn(body.Node), bullet);
        // The name is that of the bone node carrying the collider, not "Deer1", although
        // RootObject points to the animal.
        Assert.Equal("Spine", Hit_Body.name);
        Assert.Equal("Spine", body.bodyname);
        Assert.True(body.bodyshoot && Hit_Body.hitbody);

        // A body zone starting later clears the shared name, not the other zone's own record.
        host.Scene!.CreateNode("Late").AddComponent<Hit_Body>();
        host.Step();
        Assert.Equal("", Hit_Body.name);
        Assert.True(body.bodyshoot);
    }

    [Fact]
    public void ImpactSoundStartsAtHalfPitchInSlowMotionThenFollowsTheClock()
    {
        Hit_Normal prop = null!;
        using var host = ShotFixture.Host(s =>
        {
            var n = s.CreateNode("Crate");
            n.AddComponent<BoxCollider>();
            prop = n.AddComponent<Hit_Normal>(z => z.Sounds = new[] { GameSounds.Get("impact_wood") });
        });
        host.Step();
        var audio = new PitchRecorder();
        // Set after the first step and before the hit, so the recorder receives just the impact
        // sound; Single below would fail on a second one.
        AudioSystem.Backend = audio;
        GameTime.TimeScale = 0.2f;
        prop.OnHit(HitOn(prop.Node), new AS_Bullet());
        host.Step(); // its first frame: start, then the first update
        // The sound starts at a fixed 0.5 and the first update then sets the pitch to the time
        // scale, so both values appear within this one frame.
        Assert.Equal(("impact_wood", 0.5f), audio.Started.Single());
        Assert.Equal(0.2f, audio.LastPitch, 3);
        // At scale 0.2 a frame adds 1/300 s of game time, so 3 s take 900 frames; five more let
        // the removal take effect.
        host.Run(3 * 60 * 5 + 5); // 3 s of game time at a fifth of the speed
        Assert.Null(host.Scene!.Find("SoundHit"));
    }

    private sealed class PitchRecorder : IAudioBackend
    {
        public List<(string, float)> Started = new();
        public float LastPitch = -1;
        public int Play(SoundClip clip, float volume, float pitch, bool loop) { Started.Add((clip.Name, pitch)); return Started.Count; }
        public void Stop(int voice) { }
        /// <summary>
        /// Reports each voice as still playing, so the emitter's removal has to come from its own
        /// timer and not from the sound ending.
        /// </summary>
        public bool IsPlaying(int voice) => true;
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) => LastPitch = pitch;
        public void Update() { }
        public void StopAll() { }
    }

    [Fact]
    public void ZoneWithoutSoundsMakesASilentEmitterThatGoesAway()
    {
        Hit_Body body = null!;
        // Sounds is null, not just empty: the hit must still go through and make its emitter, only
        // without playing anything.
        using var host = ShotFixture.Host(s => { var n = s.CreateNode("Rabbit"); n.AddComponent<BoxCollider>(); body = n.AddComponent<Hit_Body>(z => z.Sounds = null); });
        host.Step();
        body.OnHit(HitOn(body.Node), new AS_Bullet());
        host.Step();
        Assert.Empty(host.Audio.Played);
        // Just past the emitter's 3 s at normal speed, so it has to go even though no sound ever
        // played.
        host.RunSeconds(3.1f);
        Assert.Null(host.Scene!.Find("SoundHit"));
    }
}

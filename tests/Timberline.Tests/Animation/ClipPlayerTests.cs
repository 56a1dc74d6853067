/*
 * Checks how ClipPlayer advances, blends and stops clips by posing a small Deer/Body/Head node
 * tree in a headless host. Nod and Hold make clips with easily predicted angles, Model builds the
 * scene and loads it, and the tests step frames and read back the head's pitch, the body's pose or
 * the player's normalized time. A step is 1/60 second at a time scale of 1, which is where the
 * expected ranges come from.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Hosting;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// The body's resting turn. It is not the identity, so a player that reset parts to zero
    /// instead of to their rest pose would be caught.
    /// </summary>
    private static readonly Quaternion Tilted = MathX.Euler(0, 30, 0);

    /// <summary>Head pitch: 0 at the start, 90 degrees at the end, evenly in between.</summary>
    private static AnimationClip Nod(string name, ClipWrap wrap, float length = 1f) =>
        new(name, length, wrap, new[] { new ClipTrack("Head", new[] { 0f, length }, new[] { Quaternion.Identity, MathX.Euler(90, 0, 0) }) });

    /// <summary>
    /// A single key gives a constant pose, so a blend of two such clips depends on the fade alone.
    /// The position (0, 2, 0) differs from the rest position of both parts, which makes it visible
    /// whether a clip is moving them.
    /// </summary>
    private static AnimationClip Hold(string name, float pitch, string part = "Head") =>
        new(name, 1f, ClipWrap.Loop, new[] { new ClipTrack(part, new[] { 0f }, new[] { MathX.Euler(pitch, 0, 0) }, new[] { new Vector3(0, 2, 0) }) });

    private static HeadlessHost Model(out ClipPlayer player, params AnimationClip[] clips) => Model(out player, null, clips);

    private static HeadlessHost Model(out ClipPlayer player, string? defaultClip, params AnimationClip[] clips)
    {
        // Filled in by the scene's builder, which has run by the time Load returns; only then can
        // the player be handed out. Tracks name a part simply "Head" although it sits below Body.
        ClipPlayer? made = null;
        var catalog = new SceneCatalog().Add("Fixture", s =>
        {
            var root = s.CreateNode("Deer");
            made = root.AddComponent<ClipPlayer>(p => p.DefaultClip = defaultClip);
            var body = root.CreateChild("Body");
            body.LocalRotation = Tilted;
            body.LocalPosition = new Vector3(0, 1, 0);
            body.CreateChild("Head").LocalPosition = new Vector3(0, 0.5f, 1);
            foreach (var c in clips) made.AddClip(c);
        });
        var host = new HeadlessHost(catalog);
        host.Load("Fixture");
        player = made!;
        return host;
    }

    private static float HeadPitch(HeadlessHost host) => MathX.ToEuler(host.Scene!.Find("Deer")!.Find("Body/Head")!.LocalRotation).X;
    private static float Angle(Quaternion a, Quaternion b) => MathX.Angle(a, b);

    [Fact]
    public void PlayOfAPlayingClipKeepsItsTime()
    {
        // Thirty frames are 0.5 seconds of a 2 second clip, so the time is near 0.25. One more
        // step gives about 0.26 * 90 = 23 degrees. Only after Stop does Play begin again at 0.
        using var host = Model(out var player, Nod("Nod", ClipWrap.Loop, 2f));
        player.Play("Nod");
        host.Run(30);
        float before = player.NormalizedTime("Nod");
        Assert.InRange(before, 0.2f, 0.3f);
        player.Play("Nod");
        Assert.Equal(before, player.NormalizedTime("Nod"));
        host.Step();
        Assert.True(player.NormalizedTime("Nod") > before);
        Assert.InRange(HeadPitch(host), 20f, 25f);

        player.Stop();
        Assert.False(player.IsPlaying("Nod"));
        player.Play("Nod");
        Assert.Equal(0f, player.NormalizedTime("Nod"));
    }

    [Fact]
    public void OnceClipPassesNinetyPercentThenStopsOnItsLastPose()
    {
        using var host = Model(out var player, Nod("Shoot", ClipWrap.Once, 0.5f));
        player.Play("Shoot");
        float highest = 0f;
        // The condition also samples the time as the host runs. A 0.5 second clip moves on by
        // about 0.033 per frame, so some sample must fall between 0.9 and the end. Once stopped,
        // the time reads 0 while the head stays at 90 degrees.
        bool stopped = host.RunUntil(() =>
        {
            highest = MathF.Max(highest, player.NormalizedTime("Shoot"));
            return !player.IsPlaying("Shoot");
        }, 120);
        Assert.True(stopped);
        Assert.InRange(highest, 0.9f, 1f);
        Assert.Equal(0f, player.NormalizedTime("Shoot"));
        Assert.Equal(90f, HeadPitch(host), 1);
    }

    [Fact]
    public void LoopAndHoldKeepPlayingWithGrowingTime()
    {
        using var host = Model(out var player, Nod("Walk", ClipWrap.Loop), Nod("Aim", ClipWrap.HoldAtEnd));
        player.Play("Walk");
        // 75 frames of a 1 second clip give 1.25: the time is not wrapped, but the pose is, at
        // 0.25 * 90 = 22.5 degrees. The held clip likewise counts on past 1 while its pose stays
        // at the last key.
        host.Run(75);
        Assert.True(player.IsPlaying("Walk"));
        Assert.InRange(player.NormalizedTime("Walk"), 1.2f, 1.3f);
        Assert.InRange(HeadPitch(host), 18f, 27f);

        player.Play("Aim");
        Assert.False(player.IsPlaying("Walk"));
        host.Run(90);
        Assert.True(player.IsPlaying("Aim"));
        Assert.True(player.NormalizedTime("Aim") > 1.4f);
        Assert.Equal(90f, HeadPitch(host), 1);
    }

    [Fact]
    public void CrossFadeBlendsPosesOverTheFadeTime()
    {
        using var host = Model(out var player, Hold("Graze", 0f), Hold("Alert", 80f));
        player.Play("Graze");
        host.Run(5);
        player.CrossFade("Alert", 0.5f);
        // 15 frames are half of the 0.5 second fade, so the pitch is near 40, midway between 0 and
        // 80, and both clips count as playing. The next 20 frames pass the end of the fade, and
        // the old clip drops out.
        host.Run(15);
        Assert.True(player.IsPlaying("Graze") && player.IsPlaying("Alert"));
        Assert.InRange(HeadPitch(host), 30f, 50f);
        host.Run(20);
        Assert.False(player.IsPlaying("Graze"));
        Assert.Equal(80f, HeadPitch(host), 1);
    }

    [Fact]
    public void DefaultClipStartsByItselfAndPlayWithoutANamePlaysIt()
    {
        using var host = Model(out var player, "Idle", Hold("Idle", 10f), Hold("Run", 40f));
        host.Step();
        Assert.True(player.IsPlaying("Idle"));
        player.Play("Run");
        // No clip has this name, so neither Play nor CrossFade may disturb the one that is
        // running.
        player.Play("Gallop");
        player.CrossFade("Gallop", 0.2f);
        Assert.True(player.IsPlaying("Run"));
        Assert.False(player.IsPlaying("Gallop"));
        player.Play();
        Assert.True(player.IsPlaying("Idle"));
        Assert.False(player.IsPlaying("Run"));
    }

    [Fact]
    public void PartsWithoutATrackKeepTheirRestPose()
    {
        using var host = Model(out var player, Hold("Bow", 45f, "Body"), Hold("Look", 20f));
        var body = host.Scene!.Find("Deer")!.Find("Body")!;
        player.Play("Look");
        host.Run(3);
        Assert.True(Angle(body.LocalRotation, Tilted) < 0.01f);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        // Bow moves the body and Look only the head. Going back to Look must therefore return the
        // body to its rest pose instead of leaving it where Bow put it.
        player.Play("Bow");
        host.Run(3);
        Assert.Equal(new Vector3(0, 2, 0), body.LocalPosition);
        player.Play("Look");
        host.Run(3);
        Assert.True(Angle(body.LocalRotation, Tilted) < 0.01f, "back to rest once no clip moves it");
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
    }

    [Fact]
    public void TimeScaleZeroFreezesAndSpeedScalesTime()
    {
        using var host = Model(out var player, Nod("Nod", ClipWrap.Loop, 10f));
        player.Play("Nod");
        host.Run(60);
        float t = player.NormalizedTime("Nod");
        GameTime.TimeScale = 0f;
        host.Run(30);
        Assert.Equal(t, player.NormalizedTime("Nod"));
        // The scale is static, so it has to be put back before the speed is measured. One second
        // at speed 3 covers 3 of the clip's 10 seconds, hence the 0.3.
        GameTime.TimeScale = 1f;
        player.GetClip("Nod")!.Speed = 3f;
        host.Run(60);
        Assert.Equal(t + 0.3f, player.NormalizedTime("Nod"), 2);
    }

    [Fact]
    public void CopiesPoseTheirOwnPartsWithTheirOwnSpeed()
    {
        using var host = Model(out var player, Nod("Nod", ClipWrap.Loop, 2f));
        var copy = Component.Instantiate(host.Scene!.Find("Deer")!, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyPlayer = copy.GetComponent<ClipPlayer>()!;
        // Changing the copy's clip must not reach the original, whose speed stays 1. At speed 2,
        // 30 frames cover 1 second of the 2 second clip, which puts the copy's head near 45
        // degrees.
        copyPlayer.GetClip("Nod")!.Speed = 2f;
        copyPlayer.Play("Nod");
        host.Run(30);
        Assert.False(player.IsPlaying("Nod"));
        Assert.Equal(1f, player.GetClip("Nod")!.Speed);
        Assert.Equal(0f, HeadPitch(host), 3);
        Assert.InRange(MathX.ToEuler(copy.Find("Body/Head")!.LocalRotation).X, 40f, 50f);
    }
}

/*
 * Checks two range pieces: a dummy target that rights itself after a knock, and a Status that is
 * replaced by a ragdoll when its health runs out. The dummy compares its post with the pose it saw
 * at the start, so the test lets a frame pass before knocking it over. The Status tests apply
 * damage or call Dead directly, then look at the score, the scene's roots and the ragdoll's pose.
 */
using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Level;
using Timberline.Game.Shots;

namespace Timberline.Tests.Shots;

public class RangePieceTests
{
    [Fact]
    public void DummyTargetStandsUpFiveTimesTheTimeScaleAfterAKnock()
    {
        DummyTarget dummy = null!;
        using var host = ShotFixture.Host(s =>
        {
            var post = s.CreateNode("Post");
            post.Position = new Vector3(3, 1, 20);
            dummy = s.CreateNode("Dummy").AddComponent<DummyTarget>(d => d.Target = post);
        });
        host.Step();
        GameTime.TimeScale = 0.5f;
        host.Step();
        var post = dummy.Target!;
        post.Rotation = MathX.Euler(80, 0, 0);
        post.Position += new Vector3(0, -0.5f, 0.4f);
        // The dummy notices the knock by itself in this frame and stores the time in timeTemp,
        // from which the wait is measured.
        host.Step();
        Assert.True(dummy.hited);
        float knocked = dummy.timeTemp;
        Assert.True(host.RunUntil(() => !dummy.hited, 2000));
        // 5 x 0.5 = 2.5 s of game time, plus up to one frame because the check runs once a frame.
        // At half speed that is about 300 frames, well inside the limit of 2000.
        Assert.InRange(GameTime.Time - knocked, 2.5f, 2.5f + 1f / 60f);
        Assert.Equal(new Vector3(3, 1, 20), post.Position);
        Assert.Equal(0f, MathX.Angle(post.Rotation, Quaternion.Identity), 3);
    }

    /// <summary>
    /// Builds the ragdoll outside any scene. Its child names must match the target's, since poses
    /// are carried over by path, such as "Root/Arm".
    /// </summary>
    private static SceneNode Ragdoll()
    {
        var t = new SceneNode("Ragdoll");
        var root = t.CreateChild("Root");
        root.AddComponent<PhysicsBody>();
        root.CreateChild("Arm");
        root.CreateChild("Tail"); // no partner in the target: keeps its own pose
        return t;
    }

    [Fact]
    public void StatusWithoutAValidRagdollLivesOn()
    {
        Status target = null!;
        using var host = ShotFixture.Host(s => target = s.CreateNode("Target").AddComponent<Status>());
        host.Step();
        // Health falls from 100 to -50, but with no ragdoll to swap in the target stays and no
        // point is scored. The calls after it try an index without a list, one past a single
        // entry, and a negative one.
        target.ApplyDamage(150, Vector3.UnitZ);
        target.Dead(0);
        target.deadbody = new[] { Ragdoll() };
        target.Dead(1);
        target.Dead(-1);
        host.Step();
        Assert.False(target.Node.IsDestroyed);
        Assert.Equal(0, GUI_Score.score);
        Assert.Equal(-50, target.hp);
        Assert.Single(host.Scene!.Roots, r => r.Name == "Target");
    }

    [Fact]
    public void StatusDeathSwapsInTheRagdollPosedLikeTheTarget()
    {
        Status target = null!;
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s =>
        {
            var n = s.CreateNode("Target");
            n.Position = new Vector3(0, 0, 30);
            var root = n.CreateChild("Root");
            root.LocalPosition = new Vector3(0, 1, 0);
            root.CreateChild("Arm").LocalRotation = MathX.Euler(0, 0, 45);
            target = n.AddComponent<Status>(st => st.deadbody = new[] { Ragdoll() });
            cam = ShotFixture.ActionCamera(s);
        });
        host.Step();
        // Makes the target the one the camera follows, so that its death must pass the camera on
        // to the ragdoll's root.
        cam.ObjectTargetRoot = target.Node;
        var arm = target.Node.Find("Root/Arm")!;
        // Read while the target still exists, to compare with the ragdoll that takes its place.
        var armRotation = arm.Rotation;
        // The first 60 leaves 40 of 100 and scores nothing; the second brings health to -20, which
        // scores one point and makes the swap.
        target.ApplyDamage(60, new Vector3(0, 0, 2));
        Assert.Equal(0, GUI_Score.score);
        target.ApplyDamage(60, new Vector3(0, 0, 2));
        Assert.Equal(1, GUI_Score.score);
        var copy = host.Scene!.Roots.Single(r => r.Name == "Ragdoll");
        Assert.Equal(new Vector3(0, 1, 30), copy.Find("Root")!.Position);
        Assert.Equal(0f, MathX.Angle(armRotation, copy.Find("Root/Arm")!.Rotation), 2);
        Assert.Same(copy.Find("Root"), cam.ObjectTarget);
        // Only the killing hit's push counts: two hits of 2 do not add up to 4. It is read before
        // the next step, while physics has not yet changed it.
        Assert.Equal(new Vector3(0, 0, 2) / 1f, copy.Find("Root")!.GetComponent<PhysicsBody>()!.Velocity);
        host.Step();
        Assert.True(target.Node.IsDestroyed);
        // The ragdoll is removed after about 5 s, so the scene does not fill up with bodies.
        host.RunSeconds(5.1f);
        Assert.True(copy.IsDestroyed);
    }
}

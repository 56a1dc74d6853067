using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Controls;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Tests.Autoplay;
using Xunit.Abstractions;

namespace Timberline.Tests.Predators;

public class MissionScenePredatorTests(ITestOutputHelper output)
{
    /// <summary>
    /// In the scene as the board starts it, the lions keep their distance until the first shot; then the
    /// nearest takes long enough to arrive that a calm hunter can answer it, and does bite if he does not.
    /// </summary>
    [Theory]
    [InlineData(12)]   // "Level8", two lions
    [InlineData(22)]   // "Level9", two lions
    [InlineData(17)]   // "Level1" with the board's lion
    public void LionsChargeOnlyAfterTheFirstShotAndGiveTheHunterTimeToAnswer(int mission)
    {
        var row = MissionTable.Row(mission);
        using var host = new HeadlessHost(MissionBoardSurvey.Catalog());
        SelectLevelScript.HandOver(row, 120);
        host.Load(row.Scene);
        host.Step();
        host.Scene!.FindObjectOfType<GUI_Controller>()!.PressStart();
        Assert.True(host.RunUntil(() => !GUI_Controller.gameover, 120));

        var hunter = host.Scene!.FindWithTag("Player")!;
        // The bears and the pack leader near the stand would end the hunt first: only the lions are timed here.
        foreach (var a in host.Scene.FindObjectsOfType<AnimalController>())
            if (a is not LionController || a is Wolf_Controller) a.Node.SetActive(false);
        var lions = host.Scene.FindObjectsOfType<LionController>();
        Assert.NotEmpty(lions);
        float Nearest() => lions.Min(l => Vector2.Distance(new(l.myTransform!.Position.X, l.myTransform.Position.Z), new(hunter.Position.X, hunter.Position.Z)));
        float before = Nearest();
        host.RunSeconds(8f);
        Assert.All(lions, l => Assert.False(l.bulletfire));
        Assert.True(Nearest() > 40f, $"a lion came to {Nearest():0} m before any shot");

        FPSInputController.firestatus = true;
        float shotAt = Timberline.Core.Time.GameTime.Time;
        Assert.True(host.RunUntil(() => PlayerHealth.playerhealth < 100f, 60 * 90), $"no lion reached the hunter; nearest {Nearest():0} m");
        float seconds = Timberline.Core.Time.GameTime.Time - shotAt;
        output.WriteLine($"mission {mission} in {row.Scene}: nearest lion {before:0} m out, first bite {seconds:0.0} s after the shot");
        Assert.InRange(seconds, 10f, 60f);
    }
}

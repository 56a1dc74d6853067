using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Time;
using Timberline.Game.Animals;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Controls;
using Timberline.Game.Rifle;
using Timberline.Tests.Autoplay;
using Xunit.Abstractions;

namespace Timberline.Tests.Predators;

/// <summary>The bear and wolf hunts as the boards start them: the predators placed there really come for the hunter.</summary>
public class PredatorThreatTests(ITestOutputHelper output)
{
    private static void StartMission(HeadlessHost host)
    {
        host.Step();
        host.Scene!.FindObjectOfType<GUI_Controller>()!.PressStart();
        Assert.True(host.RunUntil(() => !GUI_Controller.gameover, 120));
    }

    /// <summary>
    /// One shot, then a hunter who does nothing: a predator reaches him and bites until his health is
    /// gone, and the mission is lost before its clock would have ended it.
    /// </summary>
    [Theory]
    [InlineData("M1")] [InlineData("M5")] [InlineData("M7")] [InlineData("M16")] [InlineData("M21")] [InlineData("M24")]
    [InlineData("Wolflevel3")] [InlineData("Wolflevel4")] [InlineData("Wolflevel6")] [InlineData("Wolflevel8")]
    public void LeftAloneAfterOneShotTheHunterIsBittenToDefeat(string which)
    {
        using var host = new HeadlessHost(MissionBoardSurvey.Catalog());
        var (scene, seconds) = MissionBoardSurvey.HandOver(which);
        host.Load(scene);
        StartMission(host);
        FPSInputController.firestatus = true;
        float shotAt = GameTime.Time;
        float firstBite = -1;
        Assert.True(host.RunUntil(() =>
        {
            if (firstBite < 0 && PlayerHealth.playerhealth < 100f) firstBite = GameTime.Time - shotAt;
            return GUI_Controller.missionfailed;
        }, 60 * (seconds + 5)), $"{which}: not lost; health {PlayerHealth.playerhealth}");
        float lostAt = GameTime.Time - shotAt;
        output.WriteLine($"{which} in {scene}: first bite {firstBite:0.0} s after the shot, lost at {lostAt:0.0} s of {seconds}");
        Assert.True(PlayerHealth.playerhealth <= 0f, $"{which}: lost on time with health {PlayerHealth.playerhealth}");
        Assert.True(firstBite > 0f);
    }

    /// <summary>
    /// The stopping bear of the snow valley: alone with the hunter it comes round its flank, reaches him
    /// and two seconds later stops the hunt (no result); pause and Resume let it go on with the clock running.
    /// </summary>
    [Fact]
    public void TheStoppingBearFreezesTheHuntUntilPauseAndResume()
    {
        using var host = new HeadlessHost(MissionBoardSurvey.Catalog());
        MissionBoardSurvey.HandOver("M5");
        host.Load("Level6");
        StartMission(host);
        var stopper = host.Scene!.FindObjectOfType<BearEnemy>()!;
        foreach (var a in host.Scene.FindObjectsOfType<AnimalController>())
            if (a != stopper) a.Node.SetActive(false);
        FPSInputController.firestatus = true;
        float shotAt = GameTime.Time;
        Assert.True(host.RunUntil(() => GameTime.TimeScale == 0f, 60 * 44), $"not stopped; bear {stopper.distance:0} m away, point {stopper.point}");
        output.WriteLine($"the hunt stopped {GameTime.Time - shotAt:0.0} s after the shot");
        var mission = host.Scene.FindObjectOfType<GUI_Controller>()!;
        Assert.True(GUI_Controller.gameover);
        Assert.False(GUI_Controller.missionfailed || GUI_Controller.missionsuccess);
        int clock = mission.timeCount;
        host.Run(120);
        Assert.Equal(clock, mission.timeCount);
        Assert.True(mission.PauseOffered);

        mission.PressPause();
        host.Step();
        mission.PressResume();
        Assert.False(GUI_Controller.gameover);
        Assert.Equal(1f, GameTime.TimeScale);
        host.RunSeconds(1.2f);
        Assert.True(mission.timeCount < clock, "the clock did not run again after Resume");
    }
}

using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Frontend;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// The bear and the lion the mission board's "Level1" missions ask for ("Hunt One Bear", "Hunt One Lion").
/// Added to the built forest scene: <c>c.Add("Level1", s => { Level1Scene.Build(s); MissionBoardAnimals.AddToLevel1(s); });</c>
/// </summary>
public static class MissionBoardAnimals
{
    /// <summary>Where the forest's hunter stands and the clearing he watches.</summary>
    public static readonly Vector2 Level1Stand = new(0, -20);

    /// <summary>
    /// A snow bear patrolling the clearing out of its 50-unit charge range from the stand, and a lion
    /// beyond it that charges at the first shot. Both stand down when a career level is played there.
    /// </summary>
    public static void AddToLevel1(Scene scene)
    {
        var hunter = scene.FindWithTag("Player") ?? scene.Find("Player");
        var terrain = scene.FindObjectOfType<Terrain>(includeInactive: true);
        if (hunter is null || terrain is null) return;
        var rig = new Rig
        {
            Hunter = hunter,
            LabelTemplate = RewardLabel.CreateTemplate(),
            Points = scene.Find("Points") ?? scene.CreateNode("Points"),
            Animals = scene.Find("Animals") ?? scene.CreateNode("Animals"),
        };
        UseGround(new LevelGround { Terrain = terrain });
        var stand = new Vector2(hunter.Position.X, hunter.Position.Z);
        var plan = new PredatorPlacing(stand);
        var bear = plan.Bear(scene, rig, "bear1", stand.X + 25, stand.Y + 100, runSpeed: 5f);
        var lion = plan.Lion(scene, rig, "lion1", stand.X - 30, stand.Y + 150, runSpeed: 5f);
        bear.Node.AddComponent<MissionBoardOnly>();
        lion.Node.AddComponent<MissionBoardOnly>();
        UseGround(null);
    }
}

/// <summary>Switches its node off before the first frame when a career level is being played in the scene.</summary>
public sealed class MissionBoardOnly : Component
{
    protected override void Awake()
    {
        foreach (var stem in LevelTable.FlagStems)
            for (int n = 1; n <= 8; n++)
                if (PrefStore.GetInt(stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) == 1)
                {
                    Node.SetActive(false);
                    return;
                }
    }
}

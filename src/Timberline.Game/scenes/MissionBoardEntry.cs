using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Platform;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Frontend;

namespace Timberline.Game.Scenes;

/// <summary>
/// What the menu scenes add for the mission board and the background birds; each builder calls its
/// line once: <c>MissionBoardEntry.AddToNewmenu(scene);</c> and <c>MissionBoardEntry.AddBirdsToAnimalSelection(scene);</c>
/// </summary>
public static class MissionBoardEntry
{
    /// <summary>Under the rate and more buttons of the main menu.</summary>
    public static readonly ScreenRect MissionsRect = new(490, 676, 300, 72);

    /// <summary>A "MISSIONS" button on the main menu that opens the mission board.</summary>
    public static PanelButton AddToNewmenu(Scene scene) =>
        MenuUi.Button(scene, null, "MissionsButton", MissionsRect, "missions", OpenBoard, 5);

    public static void OpenBoard()
    {
        PlatformServices.Current.ShowBusy(BusyStyle.Large);
        if (SceneManager.LoadScene("Game")) LoadingImage.loadingstart = true;
    }

    /// <summary>A duck circling a little way behind every pair of animals (their anchors tagged "0" to "5"), crossing the chooser's sky.</summary>
    public static SceneNode AddBirdsToAnimalSelection(Scene scene)
    {
        var root = scene.CreateNode("ChooserBirds");
        for (int i = 0; i < 6; i += 2)
        {
            if (scene.FindWithTag(i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } anchor) continue;
            var centre = new Vector3(anchor.Position.X + AnimalSelectionScene.Spacing / 2f, 0f, anchor.Position.Z + 32f);
            MenuDecor.AddBirds(scene, centre, radius: 12f, height: 6.5f, ducks: 1, eagle: i == 2).SetParent(root);
        }
        return root;
    }
}

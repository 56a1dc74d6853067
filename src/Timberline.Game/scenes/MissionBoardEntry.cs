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

    /// <summary>Ducks circling behind the row of animals, low enough to pass through the chooser's view.</summary>
    public static SceneNode AddBirdsToAnimalSelection(Scene scene) =>
        MenuDecor.AddBirds(scene, new Vector3(AnimalSelectionScene.Spacing * 2.5f, 0f, 45f), radius: 60f, height: 6f);
}

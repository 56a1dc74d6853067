using Timberline.Core.Scenes;

namespace Timberline.Game.Scenes;

/// <summary>
/// Every scene of the game in build-list order. Positions matter: retry reloads by position,
/// the level picker loads by number and "LastLevel" stores a position plus one.
/// A null builder marks a scene that is not built yet: loading it is refused with a log line.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";

    public static SceneCatalog CreateCatalog()
    {
        var c = new SceneCatalog();
        c.Add(Startup, StartupScene.Build);               // 0: consent gate and splash
        c.Add("Level1", Level1Scene.Build);              // 1..6: the environment scenes
        c.Add("Level2", Level2Scene.Build);
        c.Add("Level3", Level3Scene.Build);
        c.Add("Level4", Level4Scene.Build);
        c.Add("Level5", Level5Scene.Build);
        c.Add("Level6", Level6Scene.Build);
        c.Add("Level8", Level8Scene.Build);   // 7, 8: mission-board scenes
        c.Add("Level9", Level9Scene.Build);
        c.Add("Newmenu", NewmenuScene.Build);             // 9: main menu
        c.Add("AnimalSelection", AnimalSelectionScene.Build);
        c.Add("LevelSelection", LevelSelectionScene.Build);
        c.Add("GunSelection", GunSelectionScene.Build);
        c.Add("Menu", FrontMenuScenes.BuildMenu);                // other names some screens load
        c.Add("Levels", FrontMenuScenes.BuildCarousel);
        c.Add("mainmenu", FrontMenuScenes.BuildPanelMenu);
        c.Add("Game", MissionBoardScene.Build);          // the mission board
        // Development scenes, outside the game's flow.
        c.Add("Sandbox", SandboxScene.Build);
        c.Add("Gallery", GalleryScene.Build);
        c.Add("MissionTest", MissionTestScene.Build);
        c.Add("Range", RangeScene.Build);                 // the practice range (also open from the main menu)
        c.Add("LevelPicker", MissionBoardScene.BuildLevelPicker); // the paged picker by scene number
        c.Add(TrophyRoomScene.Name, TrophyRoomScene.Build);      // the hunter's records, from the main menu
        c.Add(Controls.ControlsPage.SceneName, ControlsScene.Build);   // the controls page (opened from the settings)
        return c;
    }
}

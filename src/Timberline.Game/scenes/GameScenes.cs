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
        c.Add(Startup, null);               // 0: consent gate and splash
        c.Add("Level1", null);              // 1..6: the environment scenes
        c.Add("Level2", null);
        c.Add("Level3", null);
        c.Add("Level4", null);
        c.Add("Level5", null);
        c.Add("Level6", null);
        c.Add("Level8", null);              // 7, 8: mission-board scenes
        c.Add("Level9", null);
        c.Add("Newmenu", null);             // 9: main menu
        c.Add("AnimalSelection", null);
        c.Add("LevelSelection", null);
        c.Add("GunSelection", null);
        c.Add("Menu", null);                // other names some screens load
        c.Add("Levels", null);
        c.Add("mainmenu", null);
        c.Add("Game", null);
        // Development scenes, outside the game's flow.
        c.Add("Sandbox", SandboxScene.Build);
        c.Add("Gallery", GalleryScene.Build);
        c.Add("MissionTest", null);
        c.Add("Range", null);
        return c;
    }
}

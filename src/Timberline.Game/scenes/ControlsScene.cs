/*
 * Lays the backdrop at order 0 and the panel at order 1, then leaves the page itself to the
 * ControlsPage component.
 */
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Controls;

namespace Timberline.Game.Scenes;

/// <summary>"Controls": the controls page over the menus' backdrop.</summary>
public static class ControlsScene
{
    public static void Build(Scene scene)
    {
        MenuUi.Picture(scene, null, "Backdrop", new Core.Gui.ScreenRect(0, 0, MenuUi.W, MenuUi.H), GamePictures.Get("menu_bg"), 0);
        // Insets of 140 and 20 come off twice.
        MenuUi.Picture(scene, null, "Panel", new Core.Gui.ScreenRect(140, 20, MenuUi.W - 280, MenuUi.H - 40), GamePictures.Get("panel"), 1);
        scene.CreateNode("ControlsPage").AddComponent<ControlsPage>();
    }
}

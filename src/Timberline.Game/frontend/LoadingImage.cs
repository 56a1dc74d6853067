/*
 * Swaps the menu's coin image and settings button for a loading picture and text once the static
 * flag is raised, which PlayButton and WeaponButton do just before they ask for a scene.
 */
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

/// <summary>The menu's loading picture, shown from the moment a button asks for another scene.</summary>
[DumpStatics]
public sealed class LoadingImage : Component
{
    public static bool loadingstart;

    public SceneNode? settingbtn, coinsimage, loadingText;

    protected override void Start()
    {
        // The flag is static and outlives the scene, so without this reset a return to the menu
        // would show the loading picture at once.
        loadingstart = false;
        if (GetComponent<ScreenPicture>() is { } p) p.PictureEnabled = false;
    }

    protected override void Update()
    {
        if (!loadingstart) return;
        if (GetComponent<ScreenPicture>() is { } p) p.PictureEnabled = true;
        settingbtn?.SetActive(false);
        coinsimage?.SetActive(false);
        loadingText?.SetActive(true);
    }
}

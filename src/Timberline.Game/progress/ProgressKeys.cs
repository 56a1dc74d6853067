using System.Globalization;

namespace Timberline.Game.Progress;

/// <summary>The six animals of the career, numbered as "SelectedAnimal" stores them.</summary>
public enum CareerAnimal { Stag = 0, Rabbit = 1, Wolf = 2, Boar = 3, Eagle = 4, Duck = 5 }

/// <summary>
/// Every key the game keeps in the store, in one place. Keys are case-sensitive and some texts look
/// alike on purpose ("Ducklevel1" is a career flag, "DuckLevel1" a mission-board flag): always go
/// through these names, never retype a key.
/// </summary>
public static class ProgressKeys
{
    // ---- single keys ----

    /// <summary>The player's cash in whole dollars.</summary>
    public const string Earnings = "Earnings";

    /// <summary>Number of the rifle in use, 1 to 7.</summary>
    public const string Gun = "Gun";

    /// <summary>Animal last chosen (see <see cref="CareerAnimal"/>).</summary>
    public const string SelectedAnimal = "SelectedAnimal";

    /// <summary>Scene-list position plus 1 of the last won level scene (the mission board's marker).</summary>
    public const string LastLevel = "LastLevel";

    /// <summary>The settings panel's sound switch (HUD and button sounds); readers compare it with 1.</summary>
    public const string SoundFx = "soundfx";

    /// <summary>Effects switch (animal and rifle sounds); readers compare it with 1.</summary>
    public const string FX = "FX";

    /// <summary>Background music: 1 play, 2 stop, anything else leaves it alone.</summary>
    public const string Music = "Music";

    /// <summary>1 once every runtime permission was granted; the gate also asks whether it exists.</summary>
    public const string LoginUser = "LoginUser";

    /// <summary>Graphics quality of the settings panel: 1 high, 0 low.</summary>
    public const string Graphics = "Graphics";

    /// <summary>The carousel chooser's own currency.</summary>
    public const string Coin = "Coin";

    /// <summary>Written 1 by the touch controls; nothing reads them.</summary>
    public const string Shoot = "Shoot";
    public const string Aim = "Aim";
    public const string Zoom = "Zoom";

    // ---- sound levels (the mixer reads them every frame; absent means the default) ----

    /// <summary>Level of everything heard, 0 to 100 (100 when absent).</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>Level of the music, 0 to 100 (100 when absent); "Music" = 2 still silences it.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Level of every other sound, 0 to 100 (100 when absent); the switches still decide what plays.</summary>
    public const string FxVolume = "FxVolume";

    /// <summary>1: the game goes silent while its window is in the background (1 when absent).</summary>
    public const string MuteOnFocusLoss = "MuteOnFocusLoss";

    // ---- the settings screen (display, graphics, view) ----

    /// <summary>0 window, 1 borderless, 2 full screen; the size a window or full screen asks for.</summary>
    public const string DisplayMode = "DisplayMode";
    public const string ScreenWidth = "ScreenWidth";
    public const string ScreenHeight = "ScreenHeight";

    /// <summary>0 low, 1 medium, 2 high (beside the older "Graphics", which keeps 1 = high, 0 = low).</summary>
    public const string GraphicsPreset = "GraphicsPreset";

    /// <summary>Percent of the plants drawn, 20 to 100.</summary>
    public const string VegetationDensity = "VegetationDensity";

    /// <summary>The hunter's view angle in degrees; sensitivity through the scope in percent.</summary>
    public const string FieldOfView = "FieldOfView";
    public const string ScopeSensitivity = "ScopeSensitivity";

    /// <summary>Every single key, for tools that list the store.</summary>
    public static readonly IReadOnlyList<string> SingleKeys =
        [Earnings, Gun, SelectedAnimal, LastLevel, SoundFx, FX, Music, LoginUser, Graphics, Coin, Shoot, Aim, Zoom,
         MasterVolume, MusicVolume, FxVolume, MuteOnFocusLoss, DisplayMode, ScreenWidth, ScreenHeight, GraphicsPreset,
         VegetationDensity, FieldOfView, ScopeSensitivity];

    // ---- the desktop game's own settings ----

    /// <summary>Mouse and pad look speed in percent (100 when missing, kept within 25..300).</summary>
    public const string LookSensitivity = "LookSensitivity";

    /// <summary>1 turns vertical look upside down.</summary>
    public const string InvertLook = "InvertLook";

    /// <summary>Bullet camera: 0 off, 1 every shot with the scene's preset, 2 every shot with the chosen preset.</summary>
    public const string BulletCamera = "BulletCamera";

    /// <summary>The preset chosen with the F key; missing means random.</summary>
    public const string BulletCameraPreset = "BulletCameraPreset";

    /// <summary>
    /// The player's switch for house adverts: 1 shows them, anything else (and a missing key) does not.
    /// Off unless asked for: the desktop game sells nothing, so a card between screens would only interrupt.
    /// </summary>
    public const string HouseAds = "HouseAds";

    /// <summary>The desktop settings, for tools that list the store.</summary>
    public static readonly IReadOnlyList<string> DesktopSettingKeys = [LookSensitivity, InvertLook, BulletCamera, BulletCameraPreset, HouseAds];

    // ---- the content gallery (a review scene outside the game's flow) ----

    public const string GalleryView = "GalleryView";
    public const string GalleryRifle = "GalleryRifle";
    public const string GalleryFov = "GalleryFov";
    public const string GalleryPalette = "GalleryPalette";
    public const string GalleryRange = "GalleryRange";
    public const string GallerySky = "GallerySky";

    /// <summary>The cash a store without any is given when a <c>Coins</c> object starts.</summary>
    public const int StartingCash = 600;

    // ---- owned rifles ----

    /// <summary>The first rifle is always owned and has no key.</summary>
    public const int FirstBuyableRifle = 2;
    public const int LastRifle = 7;

    /// <summary>"Gun2" … "Gun7": 1 once rifle <paramref name="rifle"/> has been bought.</summary>
    public static string OwnedRifle(int rifle)
    {
        if (rifle < FirstBuyableRifle || rifle > LastRifle)
            throw new ArgumentOutOfRangeException(nameof(rifle), rifle, $"Only rifles {FirstBuyableRifle} to {LastRifle} have an owned key.");
        return "Gun" + rifle.ToString(CultureInfo.InvariantCulture);
    }

    public static readonly IReadOnlyList<string> OwnedRifles =
        Enumerable.Range(FirstBuyableRifle, LastRifle - FirstBuyableRifle + 1).Select(OwnedRifle).ToArray();

    // ---- carousel items ----

    /// <summary>"0", "1", "2" …: 1 once the carousel item of that index is owned.</summary>
    public static string CarouselItem(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "Carousel items are numbered from 0.");
        return index.ToString(CultureInfo.InvariantCulture);
    }

    // ---- the career ----

    public const int LevelsPerAnimal = 8;

    /// <summary>Animals in the order the career flags are listed and cleared.</summary>
    public static readonly IReadOnlyList<CareerAnimal> Animals =
        [CareerAnimal.Stag, CareerAnimal.Rabbit, CareerAnimal.Wolf, CareerAnimal.Boar, CareerAnimal.Eagle, CareerAnimal.Duck];

    // The rabbit's flags carry a capital L; the other five animals' a small one.
    private static readonly string[] flagStems = ["Staglevel", "RabbitLevel", "Wolflevel", "Boarlevel", "Eaglelevel", "Ducklevel"];

    private static readonly string[] progressKeys =
        ["StagLevelCompleted", "RabbitLevelCompleted", "WolfLevelCompleted", "BoarLevelCompleted", "EagleLevelCompleted", "DuckLevelCompleted"];

    /// <summary>The career flag of level <paramref name="level"/> (1 to 8) of an animal, e.g. "Staglevel3", "RabbitLevel3".</summary>
    public static string CareerFlag(CareerAnimal animal, int level)
    {
        if (level < 1 || level > LevelsPerAnimal)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Career levels run from 1 to {LevelsPerAnimal}.");
        return flagStems[AnimalIndex(animal)] + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>All 48 career flags: stag 1–8, rabbit 1–8, wolf 1–8, boar 1–8, eagle 1–8, duck 1–8.</summary>
    public static readonly IReadOnlyList<string> CareerFlags =
        Animals.SelectMany(a => Enumerable.Range(1, LevelsPerAnimal).Select(n => CareerFlag(a, n))).ToArray();

    /// <summary>The animal's progress key: highest level open on its board (0 or 1 = only level 1, never decreases).</summary>
    public static string LevelCompleted(CareerAnimal animal) => progressKeys[AnimalIndex(animal)];

    /// <summary>The six progress keys in animal order.</summary>
    public static readonly IReadOnlyList<string> ProgressKeysInOrder = progressKeys;

    /// <summary>Reads a career flag back into its animal and level; false for any other text.</summary>
    public static bool TryParseCareerFlag(string key, out CareerAnimal animal, out int level)
    {
        int i = -1;
        foreach (var flag in CareerFlags)
        {
            i++;
            if (!string.Equals(flag, key, StringComparison.Ordinal)) continue;
            animal = Animals[i / LevelsPerAnimal];
            level = i % LevelsPerAnimal + 1;
            return true;
        }
        animal = default;
        level = 0;
        return false;
    }

    private static int AnimalIndex(CareerAnimal animal)
    {
        int i = (int)animal;
        if (i < 0 || i >= flagStems.Length) throw new ArgumentOutOfRangeException(nameof(animal), animal, "Not a career animal.");
        return i;
    }

    // ---- the mission board ----

    public const int FirstLockedMission = 2;
    public const int LastMission = 25;

    /// <summary>"Level2" … "Level25": 1 once that mission has been paid for (mission 1 is always open).
    /// Several of these texts are also scene names; as keys they have nothing to do with the scenes.</summary>
    public static string MissionUnlock(int mission)
    {
        if (mission < FirstLockedMission || mission > LastMission)
            throw new ArgumentOutOfRangeException(nameof(mission), mission, $"Only missions {FirstLockedMission} to {LastMission} have an unlock key.");
        return "Level" + mission.ToString(CultureInfo.InvariantCulture);
    }

    public static readonly IReadOnlyList<string> MissionUnlocks =
        Enumerable.Range(FirstLockedMission, LastMission - FirstLockedMission + 1).Select(MissionUnlock).ToArray();

    // The mission board's own level flags (no level scene reads them). Spelled exactly as stored.
    public const string BearLevel1 = "BearLevel1";
    public const string Bearlevel2 = "Bearlevel2";
    public const string Bear_NightLevel1 = "Bear_NightLevel1";
    public const string WolflevelNight = "WolflevelNight";
    public const string Lion_NightLevel1 = "Lion_NightLevel1";
    public const string Lionlevel1 = "Lionlevel1";
    public const string Lionlevel2 = "Lionlevel2";
    public const string DuckLevel1 = "DuckLevel1";
    public const string Staglevel1Night = "Staglevel1Night";
    public const string Ducklevel1Night = "Ducklevel1Night";
    public const string Stag_Snow_Level1 = "Stag_Snow_Level1";
    public const string Stag_Snow_Level2 = "Stag_Snow_Level2";
    public const string Bear_Snow_Level1 = "Bear_Snow_Level1";
    public const string Bear_Snow_Level2 = "Bear_Snow_Level2";
    public const string Lion_Snow_Level1 = "Lion_Snow_Level1";
    public const string Lion_Snow_Level2 = "Lion_Snow_Level2";

    public static readonly IReadOnlyList<string> MissionBoardFlags =
    [
        BearLevel1, Bearlevel2, Bear_NightLevel1, WolflevelNight, Lion_NightLevel1, Lionlevel1, Lionlevel2, DuckLevel1,
        Staglevel1Night, Ducklevel1Night, Stag_Snow_Level1, Stag_Snow_Level2, Bear_Snow_Level1, Bear_Snow_Level2,
        Lion_Snow_Level1, Lion_Snow_Level2,
    ];

    // ---- control bindings (the controls page) ----

    /// <summary>The key bound to each action of the hunt: a key's number, 0 for none; unwritten means the default.</summary>
    public const string BindKeyFire = "BindKeyFire";
    public const string BindKeyScope = "BindKeyScope";
    public const string BindKeyZoomIn = "BindKeyZoomIn";
    public const string BindKeyZoomOut = "BindKeyZoomOut";
    public const string BindKeyReload = "BindKeyReload";
    public const string BindKeyHoldBreath = "BindKeyHoldBreath";
    public const string BindKeyPause = "BindKeyPause";
    public const string BindKeyBulletCameraPreset = "BindKeyBulletCameraPreset";
    public const string BindKeyBulletCamera = "BindKeyBulletCamera";

    /// <summary>The pad button bound to each action, as for the keys.</summary>
    public const string BindPadFire = "BindPadFire";
    public const string BindPadScope = "BindPadScope";
    public const string BindPadZoomIn = "BindPadZoomIn";
    public const string BindPadZoomOut = "BindPadZoomOut";
    public const string BindPadReload = "BindPadReload";
    public const string BindPadHoldBreath = "BindPadHoldBreath";
    public const string BindPadPause = "BindPadPause";
    public const string BindPadBulletCameraPreset = "BindPadBulletCameraPreset";
    public const string BindPadBulletCamera = "BindPadBulletCamera";
}

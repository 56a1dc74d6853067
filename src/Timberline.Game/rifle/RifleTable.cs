using System.Globalization;

namespace Timberline.Game.Rifle;

/// <summary>
/// One rifle of the game, everything about it in one row: what the shop shows and asks, how the gun
/// in the hunter's hands zooms and fires, and its bullet.
/// </summary>
/// <param name="Number">The shop's number, 1 to 7 (the store's "Gun").</param>
/// <param name="ShopZoom">The shop's "n x" (display only): it ranks the rifles; the scope's own steps are <paramref name="Magnifications"/>.</param>
/// <param name="Power">The shop's power figure (display only).</param>
/// <param name="Capacity">Shots between bolt cycles: the shop's "n Bullet".</param>
/// <param name="Stability">The shop's stability in metres (display only); steadier rifles kick less.</param>
/// <param name="Magnifications">The scope's zoom steps. The step it opens on (the fourth) shows every animal a level
/// asks for at least 48 px tall in an 800-px window, and each better rifle opens and ends further in than the one before.</param>
/// <param name="SemiAuto">Fires without a bolt cycle, reloads after <paramref name="ClipSize"/> + 1 shots.</param>
/// <param name="HitForce">Push the bullet gives what it hits.</param>
/// <param name="ForceShoot">The bullet's push at the muzzle.</param>
/// <param name="FirstRaylength">Reach of the bullet's first ray (detects what lies ahead for the action camera).</param>
/// <param name="MuzzleSpeed">Flight speed in units a second: the bullet's mass is chosen to give it.</param>
public sealed record RifleRow(
    int Number, string Name, int Price, int ShopZoom, int Power, int Capacity, int Stability,
    float[] Magnifications, bool SemiAuto, int ClipSize, int AmmoIn, float FireRate, float CooldownTime, float KickPower, float MouseSensitive,
    int HitForce, float ForceShoot, float FirstRaylength, float MuzzleSpeed)
{
    public string ZoomText => ShopZoom.ToString(CultureInfo.InvariantCulture) + " x";
    public string PowerText => Power.ToString(CultureInfo.InvariantCulture);
    public string CapacityText => Capacity.ToString(CultureInfo.InvariantCulture) + " Bullet";
    public string StabilityText => Stability.ToString(CultureInfo.InvariantCulture) + " m";
}

/// <summary>The seven rifles of the game: the shop, the hunter's gun slots, the bullets and the models all read this table.</summary>
public static class RifleTable
{
    public const int Count = 7;

    // Rhythm: a bolt rifle waits out 0.8 s after each shot and the semi-automatic fires no faster, so
    // shots are at least 0.8 s apart whatever the rifle.
    // Muzzle speeds: better rifles fly faster, and the fastest covers 16 units per physics step, inside
    // the 20-unit look-ahead ray even while the clock speeds back up after slow motion. Over the bullet's
    // 3-second life rifle 1 reaches about the 1000 units of its first ray and rifle 7 the 2500 of its own.
    public static readonly IReadOnlyList<RifleRow> Rows =
    [
        //  no name                          price  zoom pow cap stab  zoom steps                  semi  clip ammo rate  cool   kick  look   hit  push  first  speed
        new(1, "M 24 - Bolt Action",             0,  2,  65,  1, 10, [3f, 5f, 7.5f, 10f],         false, 5, 1, 0.2f, 0.8f, 10f, 0.8f,    200, 300, 1000, 350),
        // The first upgrade is within a first evening's pay (the stag board pays about 3,000 over the 600 a new player has).
        new(2, "Dragunov 2015",               2500,  4,  65,  2, 15, [3f, 6f, 9f, 11f, 12f],      false, 5, 2, 0.2f, 0.8f, 9f, 0.8f,     250, 400, 1200, 400),
        new(3, "Magnum - Hunter's Edition",   6000,  6,  70,  3, 25, [3f, 6f, 9f, 12f, 14f],      false, 6, 3, 0.2f, 0.8f, 7f, 0.8f,     300, 500, 1400, 450),
        // The semi-automatic: four shots (one chambered, three in the magazine) then a reload, no bolt;
        // its fire rate keeps its shots as far apart as a bolt rifle's.
        new(4, "Scar 35 MOD",                 8000,  6,  85,  4, 25, [3f, 6f, 10f, 13f, 15f],     true, 3, 1, 0.8f, 0.8f,  6.5f, 0.85f,  350, 800, 1500, 525),
        new(5, "Scout SSG 07",               10000,  8, 100,  8, 20, [4f, 7f, 10f, 14f, 16f],     false, 4, 8, 0.2f, 0.8f, 8f, 0.85f,    400, 1200, 1700, 600),
        new(6, "Badger - Hunter's Riffle",   12000, 10, 105,  6, 35, [4f, 8f, 12f, 15f, 18f],     false, 5, 6, 0.2f, 0.8f, 5f, 0.75f,    500, 1500, 2000, 700),
        new(7, "AR 25 - Eliminator Edition", 15000, 12, 130, 10, 50, [4f, 8f, 12f, 16f, 20f, 24f], false, 3, 10, 0.2f, 0.8f, 4f, 0.7f,    650, 2000, 2500, 800),
    ];

    public static bool IsRifle(int number) => number >= 1 && number <= Count;

    /// <summary>Rifle 1..7; any other number gets the first rifle.</summary>
    public static RifleRow Of(int number) => Rows[IsRifle(number) ? number - 1 : 0];
}

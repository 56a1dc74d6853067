using Timberline.Core.Render;

namespace Timberline.Game.Content.Rifles;

public enum StockStyle { Classic, Thumbhole, Skeleton, Tactical, Chassis, Sporter }
public enum MuzzleDevice { None, Crown, FlashHider, Brake, HeavyBrake }

/// <summary>What sets the look of one of the shop's rifles apart (metres, colours); names and numbers are in the rifle table.</summary>
public sealed class RifleDesign
{
    public StockStyle Stock;
    public MuzzleDevice Muzzle;
    public bool ChargingHandle;          // instead of a turning bolt
    public float Barrel = 0.6f, BarrelRadius = 0.011f, Fluted;
    public float ScopeLength = 0.3f, ScopeRadius = 0.013f, Objective = 0.022f, ScopeHeight = 0.065f;
    public float MagDepth = 0.05f, MagLength = 0.07f, MagRake;
    public bool Rail, Bipod, Handguard, CheekRiser;
    public Color Wood, WoodDark, Metal, MetalLight, Polymer, Scope, Accent;
}

/// <summary>The seven rifles of the shop, from a plain bolt-action hunting rifle to a heavy semi-automatic.</summary>
public static class RifleDesigns
{
    private static Color H(string h) => Color.Hex(h);

    public static RifleDesign For(int number) => number switch
    {
        // 1: a plain walnut bolt-action with a short low-power scope.
        1 => new RifleDesign
        {
            Stock = StockStyle.Classic, Muzzle = MuzzleDevice.Crown,
            Barrel = 0.58f, BarrelRadius = 0.0105f, ScopeLength = 0.26f, ScopeRadius = 0.0125f, Objective = 0.019f,
            MagDepth = 0.02f, MagLength = 0.07f,
            Wood = H("#7a4a26"), WoodDark = H("#5a3419"), Metal = H("#2a2b2e"), MetalLight = H("#45474c"), Polymer = H("#2a2b2e"), Scope = H("#1d1e21"), Accent = H("#8c8f94"),
        },
        // 2: a long semi-automatic with a skeleton wood stock and a slotted flash hider.
        2 => new RifleDesign
        {
            Stock = StockStyle.Skeleton, Muzzle = MuzzleDevice.FlashHider, ChargingHandle = true, Handguard = true,
            Barrel = 0.68f, BarrelRadius = 0.0095f, ScopeLength = 0.24f, ScopeRadius = 0.014f, Objective = 0.02f, ScopeHeight = 0.07f,
            MagDepth = 0.11f, MagLength = 0.07f, MagRake = 0.35f,
            Wood = H("#8a4b24"), WoodDark = H("#6a3518"), Metal = H("#2c2d2a"), MetalLight = H("#4a4b46"), Polymer = H("#2e2e2b"), Scope = H("#222320"), Accent = H("#6d6f6a"),
        },
        // 3: a magnum hunting rifle: thumbhole laminate, heavy fluted barrel, big objective.
        3 => new RifleDesign
        {
            Stock = StockStyle.Thumbhole, Muzzle = MuzzleDevice.Brake,
            Barrel = 0.66f, BarrelRadius = 0.0125f, Fluted = 1, ScopeLength = 0.33f, ScopeRadius = 0.0145f, Objective = 0.027f,
            MagDepth = 0.035f, MagLength = 0.08f, CheekRiser = true,
            Wood = H("#6b5a45"), WoodDark = H("#3f352b"), Metal = H("#8d8f92"), MetalLight = H("#b5b7ba"), Polymer = H("#2a2a2a"), Scope = H("#232426"), Accent = H("#c8a050"),
        },
        // 4: a modern tan polymer battle rifle with a rail and a folding stock.
        4 => new RifleDesign
        {
            Stock = StockStyle.Tactical, Muzzle = MuzzleDevice.FlashHider, ChargingHandle = true, Rail = true, Handguard = true,
            Barrel = 0.48f, BarrelRadius = 0.011f, ScopeLength = 0.3f, ScopeRadius = 0.015f, Objective = 0.024f, ScopeHeight = 0.075f,
            MagDepth = 0.1f, MagLength = 0.065f, MagRake = 0.15f,
            Wood = H("#a38b63"), WoodDark = H("#7e6a4a"), Metal = H("#26272a"), MetalLight = H("#3c3e42"), Polymer = H("#a38b63"), Scope = H("#2b2a27"), Accent = H("#1c1c1e"),
        },
        // 5: a light green-synthetic scout rifle with a long-eye-relief scope.
        5 => new RifleDesign
        {
            Stock = StockStyle.Sporter, Muzzle = MuzzleDevice.Crown,
            Barrel = 0.52f, BarrelRadius = 0.0115f, ScopeLength = 0.34f, ScopeRadius = 0.0145f, Objective = 0.025f,
            MagDepth = 0.04f, MagLength = 0.065f, Bipod = true,
            Wood = H("#4c5a3a"), WoodDark = H("#36412a"), Metal = H("#242527"), MetalLight = H("#3b3d40"), Polymer = H("#4c5a3a"), Scope = H("#1f2022"), Accent = H("#2d2d2d"),
        },
        // 6: a heavy chassis rifle: skeletal aluminium, bipod, big brake, tall scope.
        6 => new RifleDesign
        {
            Stock = StockStyle.Chassis, Muzzle = MuzzleDevice.HeavyBrake, Rail = true,
            Barrel = 0.66f, BarrelRadius = 0.0135f, Fluted = 1, ScopeLength = 0.38f, ScopeRadius = 0.017f, Objective = 0.03f, ScopeHeight = 0.08f,
            MagDepth = 0.07f, MagLength = 0.085f, Bipod = true, CheekRiser = true,
            Wood = H("#55524a"), WoodDark = H("#3a3833"), Metal = H("#2b2c2e"), MetalLight = H("#5b5e62"), Polymer = H("#55524a"), Scope = H("#1c1d1f"), Accent = H("#9a3a2a"),
        },
        // 7: a heavy semi-automatic anti-materiel rifle with a massive brake and long magazine.
        _ => new RifleDesign
        {
            Stock = StockStyle.Tactical, Muzzle = MuzzleDevice.HeavyBrake, ChargingHandle = true, Rail = true, Handguard = true,
            Barrel = 0.74f, BarrelRadius = 0.016f, ScopeLength = 0.4f, ScopeRadius = 0.018f, Objective = 0.032f, ScopeHeight = 0.09f,
            MagDepth = 0.13f, MagLength = 0.09f, MagRake = 0.1f, Bipod = true,
            Wood = H("#303133"), WoodDark = H("#222325"), Metal = H("#1d1e20"), MetalLight = H("#45484c"), Polymer = H("#303133"), Scope = H("#17181a"), Accent = H("#6b7a3a"),
        },
    };
}

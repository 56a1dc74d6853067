/*
 * Supplies the fixed body measurements, feature flags, gait figures and colours from which animals
 * are modelled, as one shape object per call. Four-legged species come from one lookup and birds
 * from another, and no species has an entry in both. Each lookup answers null for a species it
 * doesn't hold, so a caller has to pick the right one or test the result. Nothing is cached or
 * shared here: every call that finds its species builds a new shape and converts its colours
 * again.
 */
using Timberline.Core.Render;

namespace Timberline.Game.Content.Animals;

/// <summary>Proportions (metres) and coats of every species the game hunts.</summary>
public static class SpeciesShapes
{
    /// <summary>
    /// Keeps the colour tables short. It runs each time a shape is built, and only for the colours
    /// of the species and coat asked for.
    /// </summary>
    private static Color H(string hex) => Color.Hex(hex);

    /// <summary>
    /// Picks the table by species, then lets the coat swap some of its colours. Measurements,
    /// features and gait never depend on the coat, so a snow stag has the same build and stride as
    /// a plain one.
    /// </summary>
    public static QuadrupedShape? Ground(Species species, Coat coat)
    {
        // Only the snow coat is singled out. Any other coat value takes the second colour of each
        // pair, so a new coat would look like the standard one until it gets a branch here.
        bool snow = coat == Coat.Snow;
        switch (species)
        {
            // Snow changes four colours: coat, belly, back and legs. Dark, accent and horn stay
            // fixed, as they do for every species in this method, so antlers look alike on both
            // coats.
            case Species.Stag:
                return new QuadrupedShape
                {
                    Shoulder = 1.3f, BodyLength = 1.65f, BodyDepth = 0.68f, BodyWidth = 0.5f,
                    NeckLength = 0.62f, NeckAngle = 52f, NeckRadius = 0.13f,
                    HeadLength = 0.42f, HeadRadius = 0.11f, MuzzleLength = 0.2f, MuzzleRadius = 0.055f, HeadDroop = 35f,
                    LegRadius = 0.045f, ThighRadius = 0.15f,
                    Coat = snow ? H("#7d6e60") : H("#8b5a34"), Belly = snow ? H("#c9beb0") : H("#caa77a"),
                    Back = snow ? H("#5c5046") : H("#6b4427"), Legs = snow ? H("#665a4e") : H("#6a4a30"), Dark = H("#2a1f17"),
                    Accent = H("#eadfca"), Horn = H("#d9caa6"),
                    Features = Feature.Antlers | Feature.RumpPatch | Feature.NeckRuff, TailLength = 0.14f, TailRadius = 0.035f,
                    WalkCycle = 1.15f, RunCycle = 0.5f, WalkSwing = 22f, RunSwing = 44f,
                };
            // The one entry that sets Bounds and RumpRaise. TailLength is left out, so it keeps
            // whatever default the shape type gives it; only the tail radius is chosen here.
            case Species.Rabbit:
                return new QuadrupedShape
                {
                    Shoulder = 0.25f, BodyLength = 0.38f, BodyDepth = 0.25f, BodyWidth = 0.2f, RumpRaise = 0.035f,
                    NeckLength = 0.05f, NeckAngle = 40f, NeckRadius = 0.05f,
                    HeadLength = 0.11f, HeadRadius = 0.05f, MuzzleLength = 0.04f, MuzzleRadius = 0.025f, HeadDroop = 15f,
                    LegRadius = 0.022f, ThighRadius = 0.085f,
                    Coat = snow ? H("#e9e6e1") : H("#8f7a60"), Belly = snow ? H("#f7f5f2") : H("#d8ccb8"),
                    Back = snow ? H("#d6d0c8") : H("#75624c"), Legs = snow ? H("#e0dbd4") : H("#8a7560"), Dark = H("#2b2420"),
                    Accent = H("#f4f1ea"), Horn = H("#d0c0a0"),
                    Features = Feature.LongEars | Feature.PuffTail, TailRadius = 0.035f,
                    WalkCycle = 0.6f, RunCycle = 0.36f, WalkSwing = 20f, RunSwing = 45f, Bounds = true,
                };
            // Has the widest running swing of the four-legged species, 46 against 22 at a walk,
            // while the cycle drops from 0.95 to 0.42.
            case Species.Wolf:
                return new QuadrupedShape
                {
                    Shoulder = 0.8f, BodyLength = 1.05f, BodyDepth = 0.38f, BodyWidth = 0.3f,
                    NeckLength = 0.3f, NeckAngle = 28f, NeckRadius = 0.11f,
                    HeadLength = 0.26f, HeadRadius = 0.1f, MuzzleLength = 0.17f, MuzzleRadius = 0.045f, HeadDroop = 8f,
                    LegRadius = 0.032f, ThighRadius = 0.09f,
                    Coat = snow ? H("#d9d6d0") : H("#7e7770"), Belly = snow ? H("#f0eee9") : H("#cfc5b5"),
                    Back = snow ? H("#aeaaa4") : H("#4a4541"), Legs = snow ? H("#cfcac3") : H("#8a8074"), Dark = H("#1f1c1a"),
                    Accent = H("#e6e0d4"), Horn = H("#e8e2d6"),
                    Features = Feature.PointedEars | Feature.BushyTail | Feature.NeckRuff, TailLength = 0.48f, TailRadius = 0.07f,
                    WalkCycle = 0.95f, RunCycle = 0.42f, WalkSwing = 22f, RunSwing = 46f,
                };
            // The only negative neck angle, where the stag has 52. Legs have a single colour, so
            // snow alters just coat, belly and back.
            case Species.Boar:
                return new QuadrupedShape
                {
                    Shoulder = 0.9f, BodyLength = 1.35f, BodyDepth = 0.68f, BodyWidth = 0.5f,
                    NeckLength = 0.2f, NeckAngle = -5f, NeckRadius = 0.22f,
                    HeadLength = 0.36f, HeadRadius = 0.17f, MuzzleLength = 0.24f, MuzzleRadius = 0.07f, HeadDroop = 28f,
                    LegRadius = 0.045f, ThighRadius = 0.15f,
                    Coat = snow ? H("#5a5049") : H("#4d3d31"), Belly = snow ? H("#72665c") : H("#5e4c3e"),
                    Back = snow ? H("#3a322d") : H("#2f251e"), Legs = H("#2e2520"), Dark = H("#1b1512"),
                    Accent = H("#7a6656"), Horn = H("#efe6d0"),
                    Features = Feature.Tusks | Feature.Bristles | Feature.ThinTail, TailLength = 0.25f, TailRadius = 0.02f,
                    WalkCycle = 0.9f, RunCycle = 0.4f, WalkSwing = 20f, RunSwing = 40f,
                };
            // Reads no snow colours: asking for the snow coat returns the same values as the
            // standard one.
            case Species.Lion:
                return new QuadrupedShape
                {
                    Shoulder = 1.1f, BodyLength = 1.8f, BodyDepth = 0.6f, BodyWidth = 0.48f,
                    NeckLength = 0.36f, NeckAngle = 25f, NeckRadius = 0.16f,
                    HeadLength = 0.4f, HeadRadius = 0.15f, MuzzleLength = 0.14f, MuzzleRadius = 0.07f, HeadDroop = 12f,
                    LegRadius = 0.06f, ThighRadius = 0.16f,
                    Coat = H("#c49a5c"), Belly = H("#e2c798"), Back = H("#b08448"), Legs = H("#b78f55"), Dark = H("#2d1d12"),
                    Accent = H("#6a4122"), Horn = H("#e6dcc8"),
                    Features = Feature.Mane | Feature.RoundEars | Feature.TuftTail, TailLength = 0.9f, TailRadius = 0.03f,
                    WalkCycle = 1.2f, RunCycle = 0.5f, WalkSwing = 22f, RunSwing = 44f,
                };
            // The largest body has the slowest gait, with the longest cycles (1.35 and 0.6) and
            // the smallest running swing (38). Its shading also runs the other way from the rest:
            // the back is lighter than the coat and the belly darker. Legs ignore the coat.
            case Species.Bear:
                return new QuadrupedShape
                {
                    Shoulder = 1.4f, BodyLength = 1.95f, BodyDepth = 0.92f, BodyWidth = 0.82f,
                    NeckLength = 0.34f, NeckAngle = 5f, NeckRadius = 0.26f,
                    HeadLength = 0.44f, HeadRadius = 0.2f, MuzzleLength = 0.18f, MuzzleRadius = 0.085f, HeadDroop = 15f,
                    LegRadius = 0.09f, ThighRadius = 0.24f,
                    Coat = snow ? H("#533b29") : H("#4b3222"), Belly = snow ? H("#45301f") : H("#3d281b"),
                    Back = snow ? H("#6e553f") : H("#5f4430"), Legs = H("#33231a"), Dark = H("#17110d"),
                    Accent = H("#8a6a4c"), Horn = H("#e0d6c4"),
                    Features = Feature.Hump | Feature.RoundEars, TailLength = 0.1f, TailRadius = 0.05f,
                    WalkCycle = 1.35f, RunCycle = 0.6f, WalkSwing = 20f, RunSwing = 38f,
                };
            // Reached for the birds and for any species added to the enum without a case above. It
            // yields null instead of throwing, so an omission shows up only where the result is
            // used.
            default:
                return null;
        }
    }

    /// <summary>
    /// Bird counterpart of the lookup above, with the same null result for a species it lacks. The
    /// coat is accepted but not read, so a bird has one colouring. The two entries also differ in
    /// kind: the eagle sets Hooked and a clear accent, the duck sets Flat and a coloured accent,
    /// and the duck's flap cycle is much shorter, 0.2 against 0.55.
    /// </summary>
    public static BirdShape? Flyer(Species species, Coat coat) => species switch
    {
        Species.Eagle => new BirdShape
        {
            Span = 1.75f, BodyLength = 0.62f, BodyRadius = 0.12f, NeckLength = 0.1f, HeadRadius = 0.065f, BeakLength = 0.08f,
            Chord = 0.38f, TailLength = 0.26f, TailWidth = 0.22f, StandHeight = 0.2f, FlapCycle = 0.55f, Hooked = true,
            Body = H("#4a3424"), Belly = H("#3d2a1c"), Wing = H("#4f3826"), WingTip = H("#2a1e16"),
            Head = H("#f1ede4"), Beak = H("#e8b830"), Feet = H("#e2b43a"), Accent = Color.Clear,
        },
        Species.Duck => new BirdShape
        {
            Span = 0.9f, BodyLength = 0.5f, BodyRadius = 0.11f, NeckLength = 0.12f, HeadRadius = 0.055f, BeakLength = 0.07f,
            Chord = 0.16f, TailLength = 0.1f, TailWidth = 0.12f, StandHeight = 0.08f, FlapCycle = 0.2f, Flat = true,
            Body = H("#8a7c6c"), Belly = H("#b8aa98"), Wing = H("#776a5c"), WingTip = H("#4c443c"),
            Head = H("#1f5a34"), Beak = H("#d9b43a"), Feet = H("#e0892c"), Accent = H("#3a4fb0"),
        },
        _ => null,
    };
}

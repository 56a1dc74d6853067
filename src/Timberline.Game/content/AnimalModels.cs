using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content.Animals;

namespace Timberline.Game.Content;

/// <summary>
/// Animal models: a template node tree of named rigid parts with a <see cref="ClipPlayer"/> holding
/// the species' clips. The root is named after the species; every part ("Body", "Head", "Neck",
/// "LegFL" ... , "Tail", "WingL" ...) is a direct child of the root, so it is found by its plain name.
/// Meshes and baked clips are built once per species and coat; each call returns a fresh tree that
/// shares them, with its own clip objects so a caller may scale one copy's <see cref="AnimationClip.Speed"/>.
/// </summary>
public static class AnimalModels
{
    private static readonly Dictionary<(Species, Coat), ModelTemplate> cache = new();
    private static readonly Material material = new("animal");

    /// <summary>Every clip name each species carries (the game's controllers ask for a subset).</summary>
    public static IReadOnlyList<string> ClipNames(Species species) => species switch
    {
        Species.Stag => new[] { "walk", "run", "Run", "idle", "idle1", "idle2", "death", "die", "4LegsDeath" },
        Species.Rabbit => new[] { "walk", "run", "Run", "idle", "idle1", "idle2", "death", "die", "4LegsDeath" },
        Species.Boar => new[] { "walk", "run", "Run", "idle", "idle1", "idle2", "death", "die", "4LegsDeath" },
        Species.Wolf => new[] { "walk", "run", "Run", "idle", "idle1", "idle2", "idleNormal", "howl", "idleLookAround", "standBite", "death", "die", "4LegsDeath" },
        Species.Lion => new[] { "walk", "run", "Run", "idle", "idle1", "idle2", "clawsAttackCombo", "death", "die", "4LegsDeath" },
        Species.Bear => new[] { "walk", "run", "Run", "idle", "idle1", "idle2", "idle4Legs", "2LegsBiteAttack", "death", "die", "4LegsDeath" },
        Species.Eagle or Species.Duck => new[] { "fly", "flyNormal", "idle", "falling", "FallingToHitTheFloor", "hitTheGround", "death", "die" },
        _ => Array.Empty<string>(),
    };

    /// <summary>A fresh model tree (not in any scene) for the species.</summary>
    public static SceneNode Create(Species species, Coat coat = Coat.Normal)
    {
        var t = Template(species, coat);
        var root = new SceneNode(Enum.IsDefined(species) ? species.ToString() : t.Name);
        foreach (var (name, mesh, position, rotation) in t.Parts)
        {
            var n = root.CreateChild(name);
            n.LocalPosition = position;
            n.LocalRotation = rotation;
            n.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = t.Material; });
        }
        root.AddComponent<ClipPlayer>(p =>
        {
            foreach (var c in t.Clips) p.AddClip(new AnimationClip(c.Name, c.Length, c.Wrap, c.Tracks));
            p.DefaultClip = t.DefaultClip;
        });
        return root;
    }

    /// <summary>The cached template of a species and coat (built on first use).</summary>
    public static ModelTemplate Template(Species species, Coat coat = Coat.Normal)
    {
        if (coat == Coat.Night) coat = Coat.Normal;   // night levels use the day coat under night light
        if (!Enum.IsDefined(species)) species = Species.Stag;
        if (!Enum.IsDefined(coat)) coat = Coat.Normal;
        lock (cache)
        {
            if (cache.TryGetValue((species, coat), out var t)) return t;
            t = Build(species, coat);
            cache[(species, coat)] = t;
            return t;
        }
    }

    /// <summary>Forgets the built templates (benchmarks time a cold start with it).</summary>
    public static void ClearCache() { lock (cache) cache.Clear(); }

    /// <summary>Draws one copy of the model costs (one per rigid part).</summary>
    public static int DrawCalls(Species species) => Template(species).Parts.Count;

    /// <summary>Shoulder height in metres (for placing zones and cameras); birds give their standing height.</summary>
    public static float ShoulderHeight(Species species) => species switch
    {
        Species.Stag => 1.3f, Species.Rabbit => 0.25f, Species.Wolf => 0.8f, Species.Boar => 0.9f,
        Species.Eagle => 0.5f, Species.Duck => 0.35f, Species.Lion => 1.1f, Species.Bear => 1.4f, _ => 1f,
    };

    /// <summary>
    /// Ground speed (m/s) a walk or run clip shows at clip speed 1; a controller moving at v sets
    /// the clip's Speed to v / NaturalSpeed so the feet keep pace. 0 for clips that do not travel.
    /// </summary>
    public static float NaturalSpeed(Species species, string clip)
    {
        var s = SpeciesShapes.Ground(species, Coat.Normal);
        if (s is null) return clip is "fly" or "flyNormal" ? 8f : 0f;
        return clip switch
        {
            "walk" => Quadruped.WalkSpeed(s),
            "run" or "Run" => Quadruped.RunSpeed(s),
            _ => 0f,
        };
    }

    private static ModelTemplate Build(Species species, Coat coat)
    {
        int seed = 1000 + (int)species * 17 + (int)coat;
        var ground = SpeciesShapes.Ground(species, coat);
        if (ground is not null)
        {
            var rig = Quadruped.BuildRig(ground, seed);
            var recipes = new List<ClipRecipe>
            {
                Quadruped.Walk("walk", ground), Quadruped.Run("run", ground), Quadruped.Run("Run", ground),
                Quadruped.Stand("idle", ground),
            };
            switch (species)
            {
                case Species.Wolf:
                    recipes.Add(Quadruped.Stand("idle1", ground)); recipes.Add(Quadruped.LookAround("idle2", ground));
                    recipes.Add(Quadruped.Stand("idleNormal", ground)); recipes.Add(Quadruped.Howl("howl", ground));
                    recipes.Add(Quadruped.LookAround("idleLookAround", ground, 3f)); recipes.Add(Quadruped.Bite("standBite", ground));
                    break;
                case Species.Lion:
                    recipes.Add(Quadruped.Stand("idle1", ground)); recipes.Add(Quadruped.LookAround("idle2", ground));
                    recipes.Add(Quadruped.Rear("clawsAttackCombo", ground, 28f, true, 1.2f));
                    break;
                case Species.Bear:
                    recipes.Add(Quadruped.Stand("idle1", ground)); recipes.Add(Quadruped.LookAround("idle2", ground));
                    recipes.Add(Quadruped.Stand("idle4Legs", ground, 20f)); recipes.Add(Quadruped.Rear("2LegsBiteAttack", ground, 62f, false, 1.5f));
                    break;
                default:
                    recipes.Add(Quadruped.Graze("idle1", ground)); recipes.Add(Quadruped.LookAround("idle2", ground));
                    break;
            }
            recipes.Add(Quadruped.Death("death", ground)); recipes.Add(Quadruped.Death("die", ground)); recipes.Add(Quadruped.Death("4LegsDeath", ground, 1.6f));
            string def = species switch { Species.Wolf => "idleNormal", Species.Bear => "idle4Legs", Species.Lion => "idle", _ => "idle1" };
            return rig.Build(species.ToString(), material, recipes, def);
        }
        var bird = SpeciesShapes.Flyer(species, coat) ?? throw new ArgumentOutOfRangeException(nameof(species));
        var brig = Bird.BuildRig(bird);
        bool eagle = species == Species.Eagle;
        var brecipes = new List<ClipRecipe>
        {
            Bird.Fly("fly", bird, eagle), Bird.Fly("flyNormal", bird, eagle), Bird.Perch("idle", bird),
            Bird.Falling("falling", bird), Bird.Landed("FallingToHitTheFloor", bird), Bird.Landed("hitTheGround", bird),
            Bird.Landed("death", bird), Bird.Landed("die", bird),
        };
        return brig.Build(species.ToString(), material, brecipes, eagle ? "flyNormal" : "fly");
    }
}

/// <summary>Placeholder geometry for content not built yet.</summary>
internal static class Placeholder
{
    public static readonly Material Material = new("placeholder") { Color = Color.Gray };
    public static readonly Mesh Cube = MakeCube();

    private static Mesh MakeCube()
    {
        var b = new Meshes.MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        return b.Build("cube");
    }
}

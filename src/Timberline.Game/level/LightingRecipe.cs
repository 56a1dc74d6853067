using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Level;

/// <summary>The two ways an environment controller relights its scene for a level.</summary>
public static class LightingRecipe
{
    public static readonly Color NightAmbient = new(0.074f, 0.073f, 0.073f, 1f);
    public static readonly Color DayAmbient = new(0.64f, 0.665f, 0.687f, 1f);

    /// <summary>Night sky, dark ambient light, main light off; fog off only when <paramref name="fogOff"/>.</summary>
    public static void Night(SkyMaterial? skyboxnight, SceneNode? mainlight, bool fogOff)
    {
        if (skyboxnight is not null) RenderSettings.Skybox = skyboxnight;
        if (fogOff) RenderSettings.Fog = false;
        RenderSettings.AmbientLight = NightAmbient;
        mainlight?.SetActive(false);
    }

    /// <summary>Day sky, fog on, bright ambient light, main light on.</summary>
    public static void Day(SkyMaterial? skyboxday, SceneNode? mainlight)
    {
        if (skyboxday is not null) RenderSettings.Skybox = skyboxday;
        RenderSettings.Fog = true;
        RenderSettings.AmbientLight = DayAmbient;
        mainlight?.SetActive(true);
    }
}

/// <summary>What the four environment controllers share: the reference size and the empty scaled GUI pass.</summary>
public abstract class EnvironmentController : Component
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public System.Numerics.Vector3 scale;

    protected static bool Flag(CareerAnimal animal, int level) => CareerProgress.Chosen(animal, level);

    protected override void OnGUI()
    {
        var previous = Core.Gui.Gui.Matrix;
        scale = Core.Gui.Gui.ApplyScale(originalWidth, originalHeight);
        Core.Gui.Gui.Matrix = previous;
    }
}

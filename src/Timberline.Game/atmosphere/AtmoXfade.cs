using System.Collections;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Atmosphere;

public enum FadeState { FadeDark = 0, FadeBright = 1 }

/// <summary>
/// A trigger zone that darkens the sky tint, the main light and the fog while the hunter is inside
/// and brightens them again when he leaves. The hunter is recognised by his collider's physics
/// material "Player". A zone missing its sky or light fades what it has instead of failing.
/// </summary>
public sealed class AtmoXfade : Component
{
    public SkyMaterial? skyMat;
    public Color skyBright = new(0.5f, 0.5f, 0.5f, 1f);
    public Color skyDark = new(0f, 0f, 0f, 1f);
    public Light? dirLight;
    public Color lightBright = new(0.5f, 0.5f, 0.5f, 1f);
    public Color lightDark = new(0f, 0f, 0f, 1f);
    public float minLightIntensity = 0.2f;
    public float maxLightIntensity = 0.85f;
    public float curIntensity;
    public bool useRenderFog = true;
    public Color fogBright = new(0.5f, 0.5f, 0.5f, 1f);
    public Color fogDark = new(0f, 0f, 0f, 1f);
    public float minFog = 0.004f;
    public float maxFog = 0.02f;
    public FadeState fadeState = FadeState.FadeBright;
    public float fadeTime = 80f;

    private const string Tint = "_Tint";

    protected override void Start()
    {
        skyMat?.SetColor(Tint, skyBright);
        if (dirLight is not null) dirLight.Color = lightBright;
        RenderSettings.Fog = useRenderFog;
        if (useRenderFog) RenderSettings.FogColor = fogBright;
        curIntensity = maxLightIntensity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsHunter(other)) return;
        fadeState = FadeState.FadeDark;
        StartRoutine(Fade(FadeState.FadeDark));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsHunter(other)) return;
        fadeState = FadeState.FadeBright;
        StartRoutine(Fade(FadeState.FadeBright));
    }

    private static bool IsHunter(Collider? c) => c is not null && c.MaterialName == "Player";

    private bool Runs(FadeState dir) => fadeState == dir && (dir == FadeState.FadeDark ? minLightIntensity < curIntensity : curIntensity < maxLightIntensity);

    private IEnumerator Fade(FadeState dir)
    {
        bool dark = dir == FadeState.FadeDark;
        float t = 0.00001f;
        bool first = true;
        while (true)
        {
            if (!first) t += GameTime.DeltaTime / Math.Max(fadeTime, 1e-4f);
            first = false;
            if (!Runs(dir)) yield break;
            if (skyMat is not null) skyMat.SetColor(Tint, Color.Lerp(skyMat.GetColor(Tint), dark ? skyDark : skyBright, t));
            if (dirLight is not null)
            {
                dirLight.Color = Color.Lerp(dirLight.Color, dark ? lightDark : lightBright, t);
                curIntensity = dirLight.Intensity;
                dirLight.Intensity = MathX.SmoothStep(curIntensity, dark ? minLightIntensity : maxLightIntensity, t);
            }
            else
            {
                // Without a light the intensity is only a counter that ends the fade on time.
                curIntensity = MathX.SmoothStep(curIntensity, dark ? minLightIntensity : maxLightIntensity, t);
            }
            if (useRenderFog)
            {
                RenderSettings.FogColor = Color.Lerp(RenderSettings.FogColor, dark ? fogDark : fogBright, t);
                RenderSettings.FogDensity = MathX.SmoothStep(RenderSettings.FogDensity, dark ? maxFog : minFog, t);
            }
            yield return null;
        }
    }
}

namespace Timberline.Desktop.Shaders;

/// <summary>
/// Night vision: the dark image lifted by a soft exposure curve, tinted green, with moving grain, faint
/// scan lines and a vignette. Uniforms "lum" (gain, the green of the scene's luminance colour),
/// "noiseFactor" (grain strength) and "time".
/// </summary>
public static class NightVisionShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float lum;
        uniform float noiseFactor;
        uniform float time;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float gain = lum > 0.0 ? lum : 1.0;
            float l = dot(c, vec3(0.3, 0.59, 0.11));
            // Exposure curve: a night scene's few percent of light become a readable mid-tone without clipping the sky.
            float e = 1.0 - exp(-l * gain * 6.0);
            e = pow(e, 1.15);
            float grain = (hash(fragTexCoord * 913.0 + vec2(fract(time * 37.0), fract(time * 11.0)) * 97.0) - 0.5) * noiseFactor;
            float scan = 0.96 + 0.04 * sin(fragTexCoord.y * 800.0);
            vec2 v = fragTexCoord - 0.5;
            float vignette = clamp(1.0 - dot(v, v) * 1.3, 0.0, 1.0);
            float k = clamp(e + grain + 0.03, 0.0, 1.0) * scan * vignette;
            vec3 g = mix(vec3(0.05, 0.35, 0.08), vec3(0.75, 1.0, 0.7), k) * k;
            finalColor = vec4(g, 1.0);
        }
        """;
}

namespace Timberline.Desktop.Shaders;

/// <summary>Night vision: bright, green and grainy. Uniforms "lum" (gain), "noiseFactor" (grain), "time".</summary>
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
            float gain = lum > 0.0 ? lum : 2.0;
            float l = dot(c, vec3(0.3, 0.59, 0.11)) * gain;
            float grain = (hash(fragTexCoord * 913.0 + vec2(time * 37.0, time * 11.0)) - 0.5) * noiseFactor;
            vec2 v = fragTexCoord - 0.5;
            float vignette = 1.0 - dot(v, v) * 1.6;
            vec3 g = vec3(0.15, 1.0, 0.2) * clamp(l + grain, 0.0, 1.2) * vignette;
            finalColor = vec4(g, 1.0);
        }
        """;
}

namespace Timberline.Desktop.Shaders;

/// <summary>
/// Night vision's screen pass. The green exposure of the picture is worked out by the world's own
/// programs (see LitShaders); this pass only multiplies what is drawn by faint scan lines, a
/// vignette and moving grain, as one blend over the frame with no copy of it. Uniforms "noiseFactor"
/// (grain strength), "time" and "size" (the viewport in pixels).
/// </summary>
public static class NightVisionShader
{
    public const string Fragment = """
        #version 330
        uniform float noiseFactor;
        uniform float time;
        uniform vec2 size;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        void main()
        {
            vec2 uv = gl_FragCoord.xy / max(size, vec2(1.0));
            float grain = (hash(uv * 913.0 + vec2(fract(time * 37.0), fract(time * 11.0)) * 97.0) - 0.5) * noiseFactor;
            float scan = 0.96 + 0.04 * sin((1.0 - uv.y) * 800.0);
            vec2 v = uv - 0.5;
            float vignette = clamp(1.0 - dot(v, v) * 1.3, 0.0, 1.0);
            finalColor = vec4(vec3(clamp(scan * vignette * (1.0 + grain * 4.0), 0.0, 1.0)), 1.0);
        }
        """;
}

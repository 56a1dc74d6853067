namespace Timberline.Desktop.Shaders;

/// <summary>GLSL of the world: the lit surface (plain and instanced) and the sky.</summary>
internal static class LitShaders
{
    // Light and fog are worked out per vertex: the low-poly look does not need more, and the
    // software rasteriser then spends almost nothing per pixel.
    /// <summary>
    /// Night vision's picture: the dark scene lifted by a soft exposure curve and tinted green. It is
    /// worked out where the colour is (per vertex for the world, per pixel for the sky), so no
    /// full-screen copy of the frame is needed; scan lines and vignette are one multiplying pass after.
    /// </summary>
    private const string NightVisionCurve = """
        vec3 nightVision(vec3 c, float lum)
        {
            float gain = lum > 0.0 ? lum : 1.0;
            float l = dot(c, vec3(0.3, 0.59, 0.11));
            // A night scene's few percent of light become a readable mid-tone without clipping the sky.
            float e = pow(1.0 - exp(-l * gain * 6.0), 1.15);
            float k = clamp(e + 0.03, 0.0, 1.0);
            return mix(vec3(0.05, 0.35, 0.08), vec3(0.75, 1.0, 0.7), k) * k;
        }
        """;

    private const string Common = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 colDiffuse;
        uniform vec4 uSway;        // x: sway at the top (world units), y: top of the mesh, z: time
        uniform vec3 uLightDir;    // the way the sun's light travels
        uniform vec3 uLightColor;  // colour times intensity
        uniform vec3 uAmbient;
        uniform vec4 uFog;         // colour, density (0 = no fog)
        uniform vec3 uCamPos;
        uniform vec3 uEmission;
        uniform vec2 uMat;         // x: unlit, y: ignores fog
        uniform vec2 uNight;       // x: night-vision gain, y: 1 while night vision is on
        out vec2 fragUV;
        out vec4 fragColor;        // lit colour and alpha (flat programs: the colour, light apart)
        #ifdef FLAT
        flat out vec3 fragLight;   // the light of the triangle's last corner, which carries its normal
        #endif
        out vec4 fragAdd;          // emission, then fog: rgb added, a = how much of the surface is left
        """ + "\n" + NightVisionCurve + "\n" + """
        vec4 sway(vec4 world)
        {
            if (uSway.x > 0.0)
            {
                float h = clamp(vertexPosition.y / max(uSway.y, 0.001), 0.0, 1.0);
                float ph = uSway.z * 1.6 + world.x * 0.21 + world.z * 0.17;
                world.xz += vec2(sin(ph), cos(ph * 0.83)) * (uSway.x * h * h);
            }
            return world;
        }
        void shade(vec3 world, vec3 n)
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            if (uMat.x < 0.5)
            {
                float d = dot(n, -uLightDir);
                // Faces turned away still get a little wrapped light, so shapes keep their form.
                light = uAmbient + uLightColor * (max(d, 0.0) + max(d * 0.5 + 0.5, 0.0) * 0.15);
            }
            float keep = 1.0;
            if (uFog.a > 0.0 && uMat.y < 0.5)
            {
                float k = uFog.a * length(world - uCamPos);
                keep = clamp(exp(-k * k), 0.0, 1.0);
            }
            fragAdd = vec4(uEmission * keep + uFog.rgb * (1.0 - keep), keep);
            #ifdef FLAT
            // Colour and fog still blend across the triangle; its light is the carrying corner's.
            fragColor = vec4(base.rgb * keep, base.a);
            fragLight = light;
            if (uNight.y > 0.5)
            {
                fragColor.rgb = nightVision(base.rgb * light * keep + fragAdd.rgb, uNight.x);
                fragLight = vec3(1.0);
                fragAdd.rgb = vec3(0.0);
            }
            #else
            fragColor = vec4(base.rgb * light * keep, base.a);
            if (uNight.y > 0.5)
            {
                fragColor.rgb = nightVision(fragColor.rgb + fragAdd.rgb, uNight.x);
                fragAdd.rgb = vec3(0.0);
            }
            #endif
        }
        """;

    public const string Vertex = Common + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec4 world = sway(matModel * vec4(vertexPosition, 1.0));
            shade(world.xyz, normalize((matNormal * vec4(vertexNormal, 0.0)).xyz));
            fragUV = vertexTexCoord;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string InstancedVertex = Common + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = sway(instanceTransform * vec4(vertexPosition, 1.0));
            shade(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
            fragUV = vertexTexCoord;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string TexturedFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragUV);
            finalColor = vec4(t.rgb * fragColor.rgb + fragAdd.rgb, t.a * fragColor.a);
        }
        """;

    /// <summary>
    /// Programs for meshes whose corners are shared between triangles: the light of each triangle
    /// comes from its last corner unblended, so the faces stay flat as with three corners of its own.
    /// </summary>
    public static readonly string FlatVertex = Vertex.Replace("#version 330", "#version 330\n#define FLAT");
    public static readonly string FlatInstancedVertex = InstancedVertex.Replace("#version 330", "#version 330\n#define FLAT");

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        flat in vec3 fragLight;
        in vec4 fragAdd;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb * fragLight + fragAdd.rgb, fragColor.a); }
        """;

    /// <summary>Most surfaces have no picture: skipping the texture fetch is the cheapest pixel there is.</summary>
    public const string PlainFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragAdd;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb + fragAdd.rgb, fragColor.a); }
        """;

    /// <summary>
    /// The sky is a grid of screen rectangles drawn after the opaque world at the far depth, so the
    /// depth test skips every pixel the world already covers. Its gradient, glow and clouds are worked
    /// out per grid corner (they are soft); only the sun disc, moon and stars are per pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec3 uRight;
        uniform vec3 uUp;
        uniform vec3 uFwd;
        uniform vec4 uView;        // xy: half-extent of the view at distance 1, zw: viewport size
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        uniform vec3 uTint;
        uniform vec3 uSunDir;      // towards the sun
        uniform vec3 uSunColor;
        uniform vec4 uSky;         // x stars, y moon, z clouds, w time
        uniform vec4 uFog;
        out vec3 skyDir;
        out vec3 skyColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        void main()
        {
            vec2 ndc = vertexPosition.xy / uView.zw * 2.0 - 1.0;
            ndc.y = -ndc.y;
            vec3 d = normalize(uFwd + uRight * (ndc.x * uView.x) + uUp * (ndc.y * uView.y));
            float y = d.y;
            vec3 c = y >= 0.0 ? mix(uHorizon, uZenith, sqrt(y)) : mix(uHorizon, uGround, clamp(-y * 6.0, 0.0, 1.0));
            float s = max(dot(d, uSunDir), 0.0);
            float day = 1.0 - uSky.x;
            c += uSunColor * pow(s, 10.0) * 0.18 * day * step(0.0, y + 0.02);
            if (uSky.z > 0.0 && y > 0.0)
            {
                vec2 p = d.xz / (y + 0.1) * 2.5 + vec2(uSky.w * 0.01, 0.0);
                float n = noise(p) * 0.55 + noise(p * 2.3) * 0.3 + noise(p * 5.1) * 0.15;
                float cover = smoothstep(0.95 - uSky.z, 1.2 - uSky.z, n) * smoothstep(0.0, 0.2, y);
                c = mix(c, mix(vec3(1.0), uHorizon, 0.25) * (0.35 + 0.65 * day), cover * 0.8);
            }
            if (uFog.a > 0.0) c = mix(c, uFog.rgb, clamp(uFog.a * 40.0, 0.0, 0.85) * (1.0 - smoothstep(0.0, 0.35, abs(y))));
            skyDir = d;
            skyColor = c;
            gl_Position = vec4(ndc, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        in vec3 skyColor;
        uniform vec3 uTint;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec4 uSky;
        uniform vec2 uNight;
        out vec4 finalColor;
        """ + "\n" + NightVisionCurve + "\n" + """
        void main()
        {
            vec3 c = skyColor;
            vec3 d = normalize(skyDir);
            float s = dot(d, uSunDir);
            if (s > 0.99 && d.y > -0.02) c += uSunColor * pow(s, 900.0) * 3.0 * (1.0 - uSky.x);
            if (uSky.x > 0.0 && d.y > 0.0)
            {
                vec2 g = d.xz / (d.y + 1.0) * 220.0;
                float h = fract(sin(dot(floor(g), vec2(127.1, 311.7))) * 43758.5453);
                float star = step(0.985, h) * smoothstep(0.25, 0.0, length(fract(g) - 0.5));
                c += vec3(star * uSky.x * (0.6 + 0.4 * sin(uSky.w * 2.0 + h * 50.0)));
            }
            if (uSky.y > 0.5 && -s > 0.999) c = mix(c, vec3(0.92, 0.92, 0.85), smoothstep(0.9993, 0.9996, -s));
            finalColor = vec4(uNight.y > 0.5 ? nightVision(c * uTint, uNight.x) : c * uTint, 1.0);
        }
        """;

}

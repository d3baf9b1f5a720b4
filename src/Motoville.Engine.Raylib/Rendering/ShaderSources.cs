namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// GLSL 330 sources. Lighting runs in world space (left-handed, as the game's); only the clip-space matrices
/// carry the mirror into the window's right-handed convention. Attribute and matrix names are the window
/// library's defaults, so its mesh drawing feeds them.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The lit vertex shader; with per-vertex lighting it also works out ambient, sun and fog per vertex, which on
    /// the game's flat-shaded shapes looks the same but for the gloss and saves most of the per-pixel work.
    /// </summary>
    public static string MeshVertex(bool vertexLighting, bool skinned = false) => MeshVertexSource
        .Replace("#define VERTEX_LIGHTING 0", "#define VERTEX_LIGHTING " + (vertexLighting ? 1 : 0))
        .Replace("#define SKINNED 0", "#define SKINNED " + (skinned ? 1 : 0))
        .Replace("SKINNING", SkinningSource);

    /// <summary>Bones one draw of posed figures can hold: three rows each, within what any GL 3.3 driver gives a vertex shader.</summary>
    public const int PaletteBones = 256;

    // A figure's vertices stay in their bone's space; the bone's palette slot rides in the second texture
    // coordinate. Each slot is three rows of an affine bone-to-world matrix (rigid, uniform scale, so normals turn
    // with it too).
    private static readonly string SkinningSource = SkinningTemplate.Replace("PALETTE_ROWS", (PaletteBones * 3).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private const string SkinningTemplate = """
        #if SKINNED
        in vec2 vertexTexCoord2;
        uniform vec4 bonePalette[PALETTE_ROWS];
        vec3 skinPoint(vec3 p)
        {
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 q = vec4(p, 1.0);
            return vec3(dot(bonePalette[b], q), dot(bonePalette[b + 1], q), dot(bonePalette[b + 2], q));
        }
        vec3 skinNormal(vec3 n)
        {
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            return vec3(dot(bonePalette[b].xyz, n), dot(bonePalette[b + 1].xyz, n), dot(bonePalette[b + 2].xyz, n));
        }
        #endif
        """;

    private const string MeshVertexSource = """
        #version 330
        #define VERTEX_LIGHTING 0
        #define SKINNED 0
        SKINNING
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        uniform float normalOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragShadow;
        #if VERTEX_LIGHTING
        uniform vec4 surface;
        uniform vec3 sunDir;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform vec3 fogParams;
        // x sun diffuse, y fog
        out vec2 vertexLight;
        out vec3 vertexAmbient;
        #endif
        void main()
        {
        #if SKINNED
            // Drawn with no model matrix: the palette takes the vertices straight to the world.
            vec4 world = vec4(skinPoint(vertexPosition), 1.0);
            fragNormal = normalize(skinNormal(vertexNormal));
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        #endif
            fragPos = world.xyz;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragUV = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            vec4 sc = lightVP * vec4(world.xyz + fragNormal * normalOffset, 1.0);
            fragShadow = sc.xyz * 0.5 + 0.5;
        #if VERTEX_LIGHTING
            vec3 n = fragNormal;
            if (surface.z > 0.5 && dot(n, cameraPos - world.xyz) < 0.0) n = -n;
            float f = clamp((length(world.xyz - cameraPos) - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            vertexLight = vec2(max(dot(n, sunDir), 0.0), f * (2.0 - f));
            vertexAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #endif
        #if SKINNED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The lit fragment shader for one shadow filter (0 off, 1 hard, 2 filtered, 3 wide filtered). Separate programs
    /// instead of a branch: the software rasteriser runs both sides of a branch for every pixel block, so an unused
    /// shadow filter would still cost its texture reads.
    /// </summary>
    public static string MeshFragment(int shadowMode, bool vertexLighting) => MeshFragmentSource
        .Replace("#define SHADOWS 0", "#define SHADOWS " + shadowMode)
        .Replace("#define VERTEX_LIGHTING 0", "#define VERTEX_LIGHTING " + (vertexLighting ? 1 : 0));

    private const string MeshFragmentSource = """
        #version 330
        #define SHADOWS 0
        #define VERTEX_LIGHTING 0
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 baseColor;
        uniform vec4 emission;
        // x smoothness, y unlit, z double sided, w receives shadows
        uniform vec4 surface;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        // x start, y 1/(end-start), z on
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        // x strength, y texel size, z filter spacing in texels, w depth bias
        uniform vec4 shadowParams;
        // x fade start distance, y 1/fade length
        uniform vec2 shadowFade;
        out vec4 finalColor;
        #if VERTEX_LIGHTING
        in vec2 vertexLight;
        in vec3 vertexAmbient;
        #endif

        #if SHADOWS > 0
        float depthTest(vec2 uv, float z)
        {
            return z - shadowParams.w > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        // Four depth tests blended by the position between them: smooth edges from a point-sampled map.
        float filtered(vec2 uv, float z, float t)
        {
            vec2 st = uv / t - 0.5;
            vec2 f = fract(st);
            vec2 b = (floor(st) + 0.5) * t;
            float a = depthTest(b, z);
            float c = depthTest(b + vec2(t, 0.0), z);
            float d = depthTest(b + vec2(0.0, t), z);
            float e = depthTest(b + vec2(t, t), z);
            return mix(mix(a, c, f.x), mix(d, e, f.x), f.y);
        }

        float sunVisibility()
        {
            vec3 c = fragShadow;
            float t = shadowParams.y;
        #if SHADOWS == 1
            float v = depthTest(c.xy, c.z);
        #elif SHADOWS == 2
            float v = filtered(c.xy, c.z, t * shadowParams.z);
        #else
            float o = t * 0.75;
            float v = 0.25 * (filtered(c.xy + vec2(-o, -o), c.z, t) + filtered(c.xy + vec2(o, -o), c.z, t)
                            + filtered(c.xy + vec2(-o, o), c.z, t) + filtered(c.xy + vec2(o, o), c.z, t));
        #endif
            vec3 inside = step(vec3(0.0), c) * step(c, vec3(1.0));
            v = mix(1.0, v, inside.x * inside.y * inside.z);
            float fade = clamp((length(fragPos - cameraPos) - shadowFade.x) * shadowFade.y, 0.0, 1.0);
            return mix(mix(1.0, v, shadowParams.x * surface.w), 1.0, fade);
        }
        #endif

        void main()
        {
            vec4 albedo = texture(texture0, fragUV) * baseColor * fragColor;
        #if VERTEX_LIGHTING
        #if SHADOWS > 0
            float sunLit = sunVisibility();
        #else
            float sunLit = 1.0;
        #endif
            vec3 lit = albedo.rgb * (vertexAmbient + sunColor * vertexLight.x * sunLit);
            vec3 color = mix(lit, albedo.rgb, surface.y) + emission.rgb;
            finalColor = vec4(mix(color, fogColor, vertexLight.y), albedo.a);
        #else
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(cameraPos - fragPos);
            if (surface.z > 0.5 && dot(n, v) < 0.0) n = -n;
            float ndl = dot(n, sunDir);
        #if SHADOWS > 0
            float sun = sunVisibility();
        #else
            float sun = 1.0;
        #endif
            float diffuse = max(ndl, 0.0) * sun;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(sunDir + v);
            float gloss = surface.x;
            float spec = pow(max(dot(n, h), 0.0), 8.0 + 120.0 * gloss) * gloss * sun * step(0.0, ndl);
            vec3 shaded = albedo.rgb * (ambient + sunColor * diffuse) + sunColor * spec * 0.5;
            vec3 color = mix(shaded, albedo.rgb, surface.y) + emission.rgb;
            float f = clamp((length(fragPos - cameraPos) - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            color = mix(color, fogColor, f * (2.0 - f));
            finalColor = vec4(color, albedo.a);
        #endif
        }
        """;

    public static string DepthVertex(bool skinned = false) => DepthVertexSource
        .Replace("#define SKINNED 0", "#define SKINNED " + (skinned ? 1 : 0))
        .Replace("SKINNING", SkinningSource);

    private const string DepthVertexSource = """
        #version 330
        #define SKINNED 0
        SKINNING
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
        #if SKINNED
            gl_Position = mvp * vec4(skinPoint(vertexPosition), 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // On the far plane: drawn after the opaque pass, only where nothing else was.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform sampler2D texture0;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        // x rotation in radians, y cloud scale, z clouds on
        uniform vec3 skyParams;
        // cosine and sine of the rotation
        uniform vec2 skyRotation;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(dir);
            float h = d.y;
            vec3 sky = h >= 0.0
                ? mix(horizonColor, topColor, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(horizonColor, groundColor, sqrt(clamp(-h * 6.0, 0.0, 1.0)));
            float s = max(dot(d, sunDir), 0.0);
            // Powers by squaring: a software renderer pays dearly for each pow.
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            sky += sunColor * (pow(s, 1200.0) * 4.0 + s64 * 0.25 + s4 * s2 * 0.08);
            if (skyParams.z > 0.5 && h > 0.0)
            {
                float cr = skyRotation.x, sr = skyRotation.y;
                vec2 p = vec2(cr * d.x - sr * d.z, sr * d.x + cr * d.z) / (h + 0.18) * 0.25 * skyParams.y;
                vec4 cloud = texture(texture0, p);
                float lit = 0.85 + 0.15 * clamp(dot(normalize(vec3(d.x, 0.0, d.z) + 0.001), sunDir) * 0.5 + 0.5, 0.0, 1.0);
                vec3 cloudColor = mix(horizonColor, vec3(1.0), 0.75) * cloud.rgb * lit;
                sky = mix(sky, cloudColor, cloud.a * smoothstep(0.0, 0.22, h) * 0.92);
            }
            finalColor = vec4(sky, 1.0);
        }
        """;

    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 cameraPos;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        // x: 1 for additive blending (fog fades to black instead of the fog colour)
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * tint;
            if (c.a < 0.004) discard;
            float f = clamp((length(fragPos - cameraPos) - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            f = f * (2.0 - f);
            c.rgb = additive > 0.5 ? c.rgb * (1.0 - f) : mix(c.rgb, fogColor, f);
            finalColor = c;
        }
        """;
}

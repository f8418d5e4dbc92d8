namespace Tellimo.Engine.Desktop;

/// <summary>The built-in GLSL programs: the lit look, shadow depth, sky, immediate world geometry, 2D and full-screen passes.</summary>
internal static class Shaders
{
    /// <summary>
    /// A mesh's parts that an instance leaves out: the vertex's part (0 for none) and the instance's mask, bit k for
    /// part k + 1. A left-out vertex goes outside the clip volume with the rest of its triangle, which is then not drawn.
    /// </summary>
    const string PartsFunction = """
        layout(location = 4) in float vertexPart;
        layout(location = 13) in uvec2 instanceHidden;
        bool leftOut()
        {
            int part = int(vertexPart + 0.5) - 1;
            if (part < 0) return false;
            uint word = part < 32 ? instanceHidden.x : instanceHidden.y;
            return ((word >> uint(part & 31)) & 1u) != 0u;
        }
        """;

    const string LeftOutPosition = "if (leftOut()) gl_Position = vec4(2.0, 2.0, 2.0, 1.0);";

    const string FogFunction = """
        uniform vec4 fogParams;   // mode (0 none, 1 linear, 2 exp, 3 exp2), start, end, density
        uniform vec3 fogColor;
        float fogAmount(float dist)
        {
            int mode = int(fogParams.x + 0.5);
            if (mode == 1) return clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            if (mode == 2) return 1.0 - exp(-fogParams.w * dist);
            if (mode == 3) { float d = fogParams.w * dist; return 1.0 - exp(-d * d); }
            return 0.0;
        }
        """;

    /// <summary>
    /// The lit look, specialised by <see cref="LitFeatures"/> defines. Sun, sky light and fog are worked out per vertex:
    /// our meshes are faceted, so each face's vertices share its normal and the result equals per-pixel lighting, while a
    /// software rasteriser shades several times as many pixels as it transforms vertices. Only what varies across a face
    /// stays per pixel: the shadow lookup and point lights.
    /// </summary>
    public const string LitVertex = """
        #version 330
        DEFINES
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        PARTS
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform vec4 uvTransform;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec4 emission;
        #ifdef CLIPPED
        uniform float clipBelow;
        #endif
        #if !defined(TEXTURED) && !defined(POINTS)
        // Nothing but the shadow varies across a face: the vertex works out the colour with fog, and what the sun adds
        // to it, leaving the pixel one multiply-add instead of three varyings more to interpolate and combine. A
        // double-sided face gets both sides' colours, and the pixel picks the side it sees.
        #define FOLDED
        out vec4 fragShade;
        #ifdef SHADOWS
        out vec3 fragSunShade;
        #endif
        #ifdef DOUBLE_SIDED
        out vec4 backShade;
        #ifdef SHADOWS
        out vec3 backSunShade;
        #endif
        #endif
        #endif
        out vec4 fragColor;
        out float fragFog;
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef LIT
        out vec3 fragAmbient;
        out vec3 fragSun;
        #ifdef DOUBLE_SIDED
        out vec3 backAmbient;
        out vec3 backSun;
        #endif
        #endif
        #ifdef SHADOWS
        out vec3 fragLight;
        #endif
        #ifdef POINTS
        out vec3 fragWorld;
        out vec3 fragNormal;
        #endif
        FOG
        vec3 ambientFor(vec3 n)
        {
            return n.y > 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
        }
        vec3 sunFor(vec3 n)
        {
            // Wrapped a little past the terminator so faces turned just away from the sun are not flat black.
            return sunColor * clamp((dot(n, -sunDirection) + 0.2) / 1.2, 0.0, 1.0);
        }
        #ifdef SHADOWS
        // Shadowed, the colour leaves out what the sun adds; that part goes apart, for the pixel to scale by the shadow.
        vec4 folded(vec3 ambient, vec3 sun) { return vec4(mix(fragColor.rgb * ambient + emission.rgb, fogColor, fragFog), fragColor.a); }
        vec3 foldedSun(vec3 sun) { return fragColor.rgb * sun * (1.0 - fragFog); }
        #else
        vec4 folded(vec3 ambient, vec3 sun) { return vec4(mix(fragColor.rgb * (ambient + sun) + emission.rgb, fogColor, fragFog), fragColor.a); }
        #endif
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            #ifdef CLIPPED
            gl_ClipDistance[0] = world.y - clipBelow;
            #endif
            fragColor = vertexColor * instanceColor;
            fragFog = fogAmount(length(world.xyz - cameraPosition));
            #ifdef TEXTURED
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            #ifdef LIT
            // Normals go through the cofactor matrix: right under non-uniform and mirroring scale, and cheap.
            mat3 m = mat3(instanceModel);
            vec3 c0 = cross(m[1], m[2]);
            vec3 c1 = cross(m[2], m[0]);
            vec3 c2 = cross(m[0], m[1]);
            float det = dot(m[0], c0);
            vec3 n = normalize(mat3(c0, c1, c2) * vertexNormal * (det < 0.0 ? -1.0 : 1.0));
            fragAmbient = ambientFor(n);
            fragSun = sunFor(n);
            #ifdef DOUBLE_SIDED
            backAmbient = ambientFor(-n);
            backSun = sunFor(-n);
            #endif
            #ifdef SHADOWS
            // Steeper faces to the sun need more bias against acne; constant over a face, so worked out here.
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            vec4 l = lightViewProjection * world;
            fragLight = l.xyz / l.w * 0.5 + 0.5;
            fragLight.z -= 0.0008 + 0.0025 * slope;
            #endif
            #ifdef POINTS
            fragWorld = world.xyz;
            fragNormal = n;
            #endif
            #endif
            #ifdef FOLDED
            #ifdef LIT
            vec3 ambient = fragAmbient;
            vec3 sun = fragSun;
            #else
            vec3 ambient = vec3(1.0);
            vec3 sun = vec3(0.0);
            #endif
            fragShade = folded(ambient, sun);
            #ifdef SHADOWS
            fragSunShade = foldedSun(sun);
            #endif
            #ifdef DOUBLE_SIDED
            backShade = folded(backAmbient, backSun);
            #ifdef SHADOWS
            backSunShade = foldedSun(backSun);
            #endif
            #endif
            #endif
            gl_Position = viewProjection * world;
            LEFT_OUT
        }
        """;

    public const string LitFragment = """
        #version 330
        DEFINES
        #if !defined(TEXTURED) && !defined(POINTS)
        #define FOLDED
        in vec4 fragShade;
        #ifdef SHADOWS
        in vec3 fragSunShade;
        #endif
        #ifdef DOUBLE_SIDED
        in vec4 backShade;
        #ifdef SHADOWS
        in vec3 backSunShade;
        #endif
        #endif
        #else
        in vec4 fragColor;
        in float fragFog;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D mainTexture;
        #endif
        #if defined(LIT) && !defined(FOLDED)
        in vec3 fragAmbient;
        in vec3 fragSun;
        #ifdef DOUBLE_SIDED
        in vec3 backAmbient;
        in vec3 backSun;
        #endif
        #endif
        #ifdef DOUBLE_SIDED
        uniform int mirrored;
        #endif
        #ifdef SHADOWS
        in vec3 fragLight;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        #endif
        #ifdef POINTS
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];
        uniform int pointCount;
        #endif
        uniform vec4 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef SHADOWS
        float shadowFactor()
        {
            vec3 p = fragLight;
            // The comparison filters bilinearly: four texels weighed in one lookup. Four lookups on a rotated grid
            // soften an edge over about three texels, and near the camera, where one texel spans several pixels, an
            // edge that runs almost along the map's rows or columns no longer shows its steps as a staircase.
            #if SHADOW_TAPS > 1
            float lit = 0.25 * (texture(shadowMap, vec3(p.xy + vec2(0.3, 0.9) * shadowTexel, p.z))
                + texture(shadowMap, vec3(p.xy + vec2(0.9, -0.3) * shadowTexel, p.z))
                + texture(shadowMap, vec3(p.xy + vec2(-0.3, -0.9) * shadowTexel, p.z))
                + texture(shadowMap, vec3(p.xy + vec2(-0.9, 0.3) * shadowTexel, p.z)));
            #else
            float lit = texture(shadowMap, p);
            #endif
            // Fade out towards the edge of the shadow distance instead of a hard line. The fade is nothing outside the
            // map, and past its far side, so those pixels are lit whatever the lookup read: no branch needed.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = p.z < 1.0 ? clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0) : 0.0;
            return mix(1.0, lit, fade);
        }
        #endif
        void main()
        {
            #ifdef FOLDED
            vec4 shade = fragShade;
            #ifdef SHADOWS
            vec3 sunShade = fragSunShade;
            #endif
            #ifdef DOUBLE_SIDED
            // Our fronts wind clockwise; the GL calls those back faces, unless the placement mirrors them.
            if (gl_FrontFacing != (mirrored == 1))
            {
                shade = backShade;
                #ifdef SHADOWS
                sunShade = backSunShade;
                #endif
            }
            #endif
            #ifdef SHADOWS
            finalColor = vec4(shade.rgb + sunShade * shadowFactor(), shade.a);
            #else
            finalColor = shade;
            #endif
            #else
            vec4 base = fragColor;
            #ifdef TEXTURED
            base *= texture(mainTexture, fragUv);
            #endif
            vec3 color = base.rgb;
            #ifdef LIT
            vec3 ambient = fragAmbient;
            vec3 sun = fragSun;
            float side = 1.0;
            #ifdef DOUBLE_SIDED
            // Our fronts wind clockwise; the GL calls those back faces, unless the placement mirrors them.
            if (gl_FrontFacing != (mirrored == 1)) { ambient = backAmbient; sun = backSun; side = -1.0; }
            #endif
            #ifdef SHADOWS
            sun *= shadowFactor();
            #endif
            vec3 light = ambient + sun;
            #ifdef POINTS
            vec3 n = normalize(fragNormal) * side;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPositions[i].xyz - fragWorld;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPositions[i].w, 0.0, 1.0);
                light += pointColors[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            #endif
            color *= light;
            #endif
            color += emission.rgb;
            finalColor = vec4(mix(color, fogColor, fragFog), base.a);
            #endif
        }
        """;

    /// <summary>Depth seen from the sun; clipped, what lies below the floor is cut away before it fills a texel.</summary>
    public const string DepthVertex = """
        #version 330
        DEFINES
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        PARTS
        uniform mat4 lightViewProjection;
        #ifdef CLIPPED
        uniform float shadowFloor;
        #endif
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            #ifdef CLIPPED
            gl_ClipDistance[0] = world.y - shadowFloor;
            #endif
            gl_Position = lightViewProjection * world;
            LEFT_OUT
        }
        """;

    public static string Depth(bool clipped) => WithParts(DepthVertex.Replace("DEFINES", clipped ? "#define CLIPPED" : ""));

    static string WithParts(string vertex) => vertex.Replace("PARTS", PartsFunction).Replace("LEFT_OUT", LeftOutPosition);

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string FullScreenVertex = """
        #version 330
        out vec2 fragTexCoord;
        out vec2 fragNdc;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            fragTexCoord = p;
            fragNdc = p * 2.0 - 1.0;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The sky as a screen-covering grid of <see cref="SkyColumns"/> by <see cref="SkyRows"/> cells, its colour worked out
    /// at the corners: the gradient changes slowly across the screen, and a software rasteriser then fills a pixel
    /// about as cheaply as it clears one (a per-pixel gradient cost it three times as much). Few, large cells matter
    /// too: each triangle over a tile adds work to it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        uniform mat4 inverseViewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform int orthographic;
        uniform ivec2 grid;
        out vec3 fragSky;
        void main()
        {
            // Two triangles a cell, six vertices, numbered row by row.
            int cell = gl_VertexID / 6;
            int corner = gl_VertexID % 6;
            ivec2 offset = ivec2(corner == 1 || corner == 2 || corner == 4 ? 1 : 0, corner == 2 || corner == 4 || corner == 5 ? 1 : 0);
            vec2 ndc = vec2(ivec2(cell % grid.x, cell / grid.x) + offset) / vec2(grid) * 2.0 - 1.0;
            float h;
            // Orthographic views have no horizon: the gradient runs up the view, from a quarter below the middle.
            if (orthographic == 1) h = ndc.y * 0.5 + 0.25;
            else
            {
                vec4 p = inverseViewProjection * vec4(ndc, 1.0, 1.0);
                h = normalize(p.xyz / p.w - cameraPosition).y;
            }
            fragSky = h >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyBottom, pow(clamp(-h * 3.0, 0.0, 1.0), 0.7));
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragSky;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragSky, 1.0); }
        """;

    public const int SkyColumns = 8,
        SkyRows = 24;

    public const string WorldVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 model;
        uniform vec3 cameraPosition;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragFog;
        FOG
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragFog = fogAmount(length(world.xyz - cameraPosition));
            gl_Position = viewProjection * world;
        }
        """;

    public const string WorldFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D mainTexture;
        uniform vec3 fogColor;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(mainTexture, fragUv) * fragColor;
            float f = fragFog;
            c.rgb = additive == 1 ? c.rgb * (1.0 - f) : mix(c.rgb, fogColor, f);
            finalColor = c;
        }
        """;

    public const string OverlayVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec2 vertexLocal;
        layout(location = 5) in vec4 vertexShape;
        uniform vec2 screenSize;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec2 fragLocal;
        out vec4 fragShape;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragLocal = vertexLocal;
            fragShape = vertexShape;
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 0.0, 1.0);
        }
        """;

    /// <summary>The interface's quads; <c>PLAIN</c> leaves out the texture, for batches of plain colour.</summary>
    public const string OverlayFragment = """
        #version 330
        DEFINES
        in vec2 fragUv;
        in vec4 fragColor;
        in vec2 fragLocal;
        in vec4 fragShape;
        uniform sampler2D mainTexture;
        out vec4 finalColor;
        void main()
        {
            #ifdef PLAIN
            vec4 c = fragColor;
            #else
            // Plain colour in a textured batch comes with a texture coordinate below zero and needs no lookup.
            vec4 c = fragUv.x < -0.5 ? fragColor : texture(mainTexture, fragUv) * fragColor;
            #endif
            if (fragShape.w > 0.5)
            {
                // Rounded box distance in pixels: a one-pixel ramp gives crisp anti-aliased edges at any size.
                vec2 q = abs(fragLocal) - fragShape.xy + fragShape.z;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
                float a = clamp(0.5 - d, 0.0, 1.0);
                // Rings (borders) keep only the band of the given width inside the edge.
                if (fragShape.w > 1.5) a *= clamp(0.5 + d + (fragShape.w - 2.0), 0.0, 1.0);
                c.a *= a;
            }
            finalColor = c;
        }
        """;

    public static string Overlay(bool plain) => OverlayFragment.Replace("DEFINES", plain ? "#define PLAIN" : "");

    public static string WithFog(string source) => source.Replace("FOG", FogFunction);

    /// <summary>The lit program's source with the defines for <paramref name="features"/>.</summary>
    public static (string Vertex, string Fragment) Lit(LitFeatures features, int shadowTaps)
    {
        var defines = new System.Text.StringBuilder();
        if (features.HasFlag(LitFeatures.Lit))
            defines.Append("#define LIT\n");
        if (features.HasFlag(LitFeatures.Shadows))
            defines.Append("#define SHADOWS\n").Append("#define SHADOW_TAPS ").Append(shadowTaps).Append('\n');
        if (features.HasFlag(LitFeatures.Textured))
            defines.Append("#define TEXTURED\n");
        if (features.HasFlag(LitFeatures.Points))
            defines.Append("#define POINTS\n");
        if (features.HasFlag(LitFeatures.DoubleSided))
            defines.Append("#define DOUBLE_SIDED\n");
        if (features.HasFlag(LitFeatures.Clipped))
            defines.Append("#define CLIPPED\n");
        var d = defines.ToString();
        return (WithParts(WithFog(LitVertex.Replace("DEFINES", d))), LitFragment.Replace("DEFINES", d));
    }
}

/// <summary>What a variant of the lit program does; each combination compiles once, on first use.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Lit = 1,
    Shadows = 2,
    Textured = 4,
    Points = 8,
    DoubleSided = 16,

    /// <summary>
    /// Measures the clip distance from the view's hidden floor. Only these variants write it: a software driver clips
    /// by a written distance even while the plane is off, and does the clipping work for every triangle.
    /// </summary>
    Clipped = 32,
}

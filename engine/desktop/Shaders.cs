namespace Tellimo.Engine.Desktop;

/// <summary>The built-in GLSL programs: the lit look, shadow depth, sky, immediate world geometry, 2D and full-screen passes.</summary>
internal static class Shaders
{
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

    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform vec4 uvTransform;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec4 fragLight;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // Normals go through the cofactor matrix: right under non-uniform and mirroring scale, and cheap.
            mat3 m = mat3(instanceModel);
            vec3 c0 = cross(m[1], m[2]);
            vec3 c1 = cross(m[2], m[0]);
            vec3 c2 = cross(m[0], m[1]);
            float det = dot(m[0], c0);
            fragNormal = mat3(c0, c1, c2) * vertexNormal * (det < 0.0 ? -1.0 : 1.0);
            fragWorld = world.xyz;
            fragColor = vertexColor * instanceColor;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragLight = lightViewProjection * world;
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in vec4 fragLight;
        uniform sampler2D mainTexture;
        uniform sampler2D shadowMap;
        uniform int lit;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform int mirrored;
        uniform int doubleSided;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec4 emission;
        uniform vec3 cameraPosition;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];
        uniform int pointCount;
        out vec4 finalColor;
        FOG
        float shadowFactor(vec3 n)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            float bias = 0.0008 + 0.0025 * slope;
            float sum = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                {
                    float d = texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r;
                    sum += p.z - bias > d ? 0.0 : 1.0;
                }
            // Fade out towards the edge of the shadow distance instead of a hard line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, sum / 4.0, fade);
        }
        void main()
        {
            vec4 base = texture(mainTexture, fragUv) * fragColor;
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                // Our fronts wind clockwise; the GL calls those back faces, unless the placement mirrors them.
                bool front = gl_FrontFacing == (mirrored == 1);
                if (doubleSided == 1 && !front) n = -n;
                float up = n.y;
                vec3 ambient = up > 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
                float ndl = dot(n, -sunDirection);
                float wrapped = clamp((ndl + 0.2) / 1.2, 0.0, 1.0);
                float shade = shadowsOn == 1 ? shadowFactor(n) : 1.0;
                vec3 light = ambient + sunColor * wrapped * shade;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositions[i].xyz - fragWorld;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointPositions[i].w, 0.0, 1.0);
                    light += pointColors[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
                }
                color *= light;
            }
            color += emission.rgb;
            float f = fogAmount(length(fragWorld - cameraPosition));
            color = mix(color, fogColor, f);
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 lightViewProjection;
        void main() { gl_Position = lightViewProjection * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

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

    public const string SkyFragment = """
        #version 330
        in vec2 fragNdc;
        uniform mat4 inverseViewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform int orthographic;
        out vec4 finalColor;
        void main()
        {
            float h;
            if (orthographic == 1) h = fragNdc.y * 0.5 + 0.25;
            else
            {
                vec4 p = inverseViewProjection * vec4(fragNdc, 1.0, 1.0);
                h = normalize(p.xyz / p.w - cameraPosition).y;
            }
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyBottom, pow(clamp(-h * 3.0, 0.0, 1.0), 0.7));
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string WorldVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 model;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    public const string WorldFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D mainTexture;
        uniform vec3 cameraPosition;
        uniform int additive;
        out vec4 finalColor;
        FOG
        void main()
        {
            vec4 c = texture(mainTexture, fragUv) * fragColor;
            float f = fogAmount(length(fragWorld - cameraPosition));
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

    public const string OverlayFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec2 fragLocal;
        in vec4 fragShape;
        uniform sampler2D mainTexture;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(mainTexture, fragUv) * fragColor;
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

    public static string WithFog(string source) => source.Replace("FOG", FogFunction);
}

using Tellimo.Engine.Graphics;

namespace Tellimo.Modules.Outline;

/// <summary>
/// The outline's two shaders. The render shader writes an object's coverage into a one-channel mask. The outline
/// shader's first pass blurs the mask across, its second blurs it down and composites the halo onto the camera's
/// colour, by the colour's alpha and outside the object's own pixels, so the object itself stays as drawn.
/// </summary>
public static class OutlineShaders
{
    public static readonly ShaderSource Render = new(
        "OutlineRender",
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 viewProjection;
        uniform mat4 model;
        void main() { gl_Position = viewProjection * model * vec4(vertexPosition, 1.0); }
        """,
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """
    );

    // Samples beyond three sigmas (1.5 widths) weigh nothing worth a texture read.
    const string Blur = """
        uniform sampler2D sourceTexture;
        uniform vec2 screenSize;
        uniform float _Width;
        uniform float _Samples[32];
        float blur(vec2 uv, vec2 direction)
        {
            vec2 texel = direction / screenSize;
            float sum = texture(sourceTexture, uv).r * _Samples[0];
            int reach = min(31, int(ceil(_Width * 1.5)));
            for (int i = 1; i <= reach; i++)
            {
                float w = _Samples[i];
                sum += (texture(sourceTexture, uv + texel * float(i)).r + texture(sourceTexture, uv - texel * float(i)).r) * w;
            }
            return sum;
        }
        """;

    public static readonly ShaderSource Horizontal = new(
        "OutlineHorizontal",
        null,
        "#version 330\nin vec2 fragTexCoord;\nout vec4 finalColor;\n"
            + Blur
            + """

            void main() { finalColor = vec4(blur(fragTexCoord, vec2(1.0, 0.0)), 0.0, 0.0, 1.0); }
            """
    );

    public static readonly ShaderSource VerticalComposite = new(
        "OutlineVertical",
        null,
        "#version 330\nin vec2 fragTexCoord;\nout vec4 finalColor;\nuniform sampler2D _MaskTex;\nuniform vec4 _Color;\nuniform float _Intensity;\n"
            + Blur
            + """

            void main()
            {
                float halo = clamp(blur(fragTexCoord, vec2(0.0, 1.0)) * _Intensity, 0.0, 1.0);
                float inside = texture(_MaskTex, fragTexCoord).r;
                finalColor = vec4(_Color.rgb, _Color.a * halo * (1.0 - inside));
            }
            """
    );
}

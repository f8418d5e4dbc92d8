using Tellimo.Engine.Graphics;

namespace Tellimo.Modules.Outline;

/// <summary>The outline's shaders and the materials made from them on first use; without it nothing is drawn.</summary>
public sealed class OutlineResources
{
    static readonly float[] _samples = new float[32];

    ShaderSource _renderShader = OutlineShaders.Render;
    ShaderSource[] _outlineShader = [OutlineShaders.Horizontal, OutlineShaders.VerticalComposite];
    Material? _renderMaterial;
    Material[]? _outlineMaterial;

    public ShaderSource RenderShader
    {
        get => _renderShader;
        set
        {
            _renderShader = value;
            _renderMaterial = null;
        }
    }

    /// <summary>The outline shader's passes: horizontal blur, then vertical blur and composite.</summary>
    public ShaderSource[] OutlineShader
    {
        get => _outlineShader;
        set
        {
            _outlineShader = value;
            _outlineMaterial = null;
        }
    }

    public Material RenderMaterial => _renderMaterial ??= new Material(_renderShader) { Name = "Render", DoubleSided = true };

    public Material OutlineMaterial(int pass)
    {
        _outlineMaterial ??= Array.ConvertAll(
            _outlineShader,
            s => new Material(s)
            {
                Name = "Outline",
                Blend = BlendMode.Opaque,
                DepthTest = false,
            }
        );
        // The composite blends by the colour's alpha; the blur writes its target outright.
        _outlineMaterial[^1].Blend = BlendMode.Alpha;
        return _outlineMaterial[pass];
    }

    /// <summary>
    /// The 32 Gaussian weights for a width (sigma = width / 2, width limited to [0, 32]), in the one shared array.
    /// A width of 0 has no defined weights: outlines skip it before asking.
    /// </summary>
    public static float[] GetSamples(float width)
    {
        var sigma = Math.Clamp(width, 0, 32) * 0.5f;
        for (var i = 0; i < 32; i++)
            _samples[i] = Gauss(i, sigma);
        return _samples;
    }

    public static float Gauss(float x, float sigma)
    {
        const float E = 2.7182817f;
        const float Pi = 3.1415927f;
        return 1 / MathF.Sqrt(2 * Pi * sigma * sigma) * MathF.Pow(E, -(x * x) / (2 * sigma * sigma));
    }
}

namespace Tellimo.Modules.Outline;

/// <summary>The shader property names the outline passes set, and their pass numbers.</summary>
public static class OutlineConstants
{
    public const string MainTexName = "_MainTex";
    public const string MaskTexName = "_MaskTex";
    public const string TempTexName = "_TempTex";
    public const string ColorName = "_Color";
    public const string WidthName = "_Width";
    public const string IntensityName = "_Intensity";
    public const string SamplesName = "_Samples";

    /// <summary>Draws an object's coverage into the mask.</summary>
    public const int RenderShaderDefaultPassId = 0;

    /// <summary>Reserved for alpha-tested drawing.</summary>
    public const int RenderShaderAlphaTestPassId = 1;

    /// <summary>Horizontal blur of the mask.</summary>
    public const int OutlineShaderHPassId = 0;

    /// <summary>Vertical blur, and the composite onto the camera's colour.</summary>
    public const int OutlineShaderVPassId = 1;
}

using Tellimo.Engine;

namespace Tellimo.Modules.Outline;

/// <summary>How an outlined object's renderers are found.</summary>
public enum EOutlineUpdateMode
{
    /// <summary>Collected once, at registration, from the object and all its children.</summary>
    None = 0,

    /// <summary>Only the object's own renderer, collected again every frame.</summary>
    Self = 1,

    /// <summary>The object's and all its children's renderers, inactive ones included, collected again every frame.</summary>
    Children = 2,
}

/// <summary>The points of a camera's drawing at which an outline pass may run.</summary>
public enum ERenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingShadows = 50,
    AfterRenderingShadows = 100,
    BeforeRenderingPrePasses = 150,
    AfterRenderingPrePasses = 200,
    BeforeRenderingGbuffer = 210,
    AfterRenderingGbuffer = 220,
    BeforeRenderingDeferredLights = 230,
    AfterRenderingDeferredLights = 240,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingSkybox = 350,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

public interface IOutlineSettings
{
    float Width { get; set; }

    float Intensity { get; set; }

    Color Color { get; set; }

    ERenderPassEvent Pass { get; set; }

    EOutlineUpdateMode UpdateMode { get; set; }
}

/// <summary>Settings shared by several outlines: width, intensity, colour and pass.</summary>
public sealed class OutlineSettingsObject : IOutlineSettings
{
    public const float MinWidth = 0;
    public const float MaxWidth = 32;
    public const float MinIntensity = 0;
    public const float MaxIntensity = 100;

    float _width = 1;
    float _intensity = 1;
    Color _color = Color.White;
    ERenderPassEvent _pass = ERenderPassEvent.AfterRenderingTransparents;

    public float Width
    {
        get => _width;
        set => _width = Math.Clamp(value, MinWidth, MaxWidth);
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = Math.Clamp(value, MinIntensity, MaxIntensity);
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public ERenderPassEvent Pass
    {
        get => _pass;
        set => _pass = value;
    }

    /// <summary>Always <see cref="EOutlineUpdateMode.None"/>: how renderers are found belongs to each object.</summary>
    public EOutlineUpdateMode UpdateMode
    {
        get => EOutlineUpdateMode.None;
        set { }
    }
}

/// <summary>One object's outline look. With a shared <see cref="SharedSettings"/>, reads come from it; writes always go to these fields.</summary>
public sealed class OutlineSettings : IOutlineSettings
{
    public const float MinWidth = 0;
    public const float MaxWidth = 32;
    public const float MinIntensity = 0;
    public const float MaxIntensity = 100;

    OutlineSettingsObject? _settings;
    float _width = 1;
    float _intensity = 1;
    Color _color = Color.White;
    ERenderPassEvent _pass = ERenderPassEvent.AfterRenderingTransparents;
    EOutlineUpdateMode _updateMode;

    public OutlineSettingsObject? SharedSettings
    {
        get => _settings;
        set => _settings = value;
    }

    /// <summary>Outline width; the blur's Gaussian has a sigma of half this value.</summary>
    public float Width
    {
        get => _settings?.Width ?? _width;
        set => _width = Math.Clamp(value, MinWidth, MaxWidth);
    }

    public float Intensity
    {
        get => _settings?.Intensity ?? _intensity;
        set => _intensity = Math.Clamp(value, MinIntensity, MaxIntensity);
    }

    public Color Color
    {
        get => _settings?.Color ?? _color;
        set => _color = value;
    }

    public ERenderPassEvent Pass
    {
        get => _settings?.Pass ?? _pass;
        set => _pass = value;
    }

    public EOutlineUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    public OutlineSettings Copy() =>
        new()
        {
            _settings = _settings,
            _width = _width,
            _intensity = _intensity,
            _color = _color,
            _pass = _pass,
            _updateMode = _updateMode,
        };
}

using System.Numerics;

namespace Tellimo.Engine.Graphics;

public enum ShaderKind
{
    /// <summary>Sun, sky light, shadows and fog: the default look.</summary>
    Lit,

    /// <summary>Colour and texture only (still fogged).</summary>
    Unlit,

    /// <summary>Alpha blended, no depth write, drawn after the opaque things from back to front.</summary>
    Transparent,

    /// <summary>Adds its colour to what is behind it: glows, sparks.</summary>
    Additive,

    /// <summary>Unlit, alpha blended, sorted by sorting order: 2D sprites.</summary>
    Sprite,

    /// <summary>Drawn with <see cref="Material.Source"/>, a GLSL program of the game's own.</summary>
    Custom,
}

public enum BlendMode
{
    Opaque,
    Alpha,
    Additive,

    /// <summary>Colour already multiplied by alpha.</summary>
    Premultiplied,
}

/// <summary>
/// How a surface looks. Cheap to copy (<c>new Material(other)</c>); per-instance tints go on the renderer instead, so
/// one material can serve many differently coloured objects and they still draw as one batch.
/// </summary>
public sealed class Material
{
    static int nextId;
    Dictionary<string, float>? floats;
    Dictionary<string, Vector4>? vectors;
    Dictionary<string, Texture2D>? textures;
    Dictionary<string, float[]>? arrays;

    public Material(ShaderKind shader = ShaderKind.Lit, Color? color = null)
    {
        Id = Interlocked.Increment(ref nextId);
        Shader = shader;
        Color = color ?? Color.White;
    }

    public Material(ShaderSource source)
        : this(ShaderKind.Custom) => Source = source;

    /// <summary>A copy with its own properties.</summary>
    public Material(Material other)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = other.Name;
        Shader = other.Shader;
        Source = other.Source;
        Color = other.Color;
        Emission = other.Emission;
        Texture = other.Texture;
        TextureOffset = other.TextureOffset;
        TextureScale = other.TextureScale;
        renderQueue = other.renderQueue;
        DoubleSided = other.DoubleSided;
        blend = other.blend;
        DepthTest = other.DepthTest;
        depthWrite = other.depthWrite;
        Fog = other.Fog;
        floats = other.floats is null ? null : new(other.floats);
        vectors = other.vectors is null ? null : new(other.vectors);
        textures = other.textures is null ? null : new(other.textures);
        arrays = other.arrays?.ToDictionary(p => p.Key, p => (float[])p.Value.Clone());
    }

    /// <summary>Unique for the life of the process; batches are keyed by it.</summary>
    public int Id { get; }

    public string Name { get; set; } = "material";

    public ShaderKind Shader { get; set; }

    /// <summary>The program for <see cref="ShaderKind.Custom"/>.</summary>
    public ShaderSource? Source { get; set; }

    public Color Color { get; set; }

    /// <summary>Light of its own, added after lighting (not fogged away entirely: glows read in the distance).</summary>
    public Color Emission { get; set; } = Color.Black;

    public Texture2D? Texture { get; set; }

    /// <summary>Added to texture coordinates after scaling: animate it to scroll a road or a river.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    int? renderQueue;

    /// <summary>Draw order bucket: 2000 opaque, 3000 transparent (sorted back to front), higher later.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (IsTransparent ? 3000 : 2000);
        set => renderQueue = value;
    }

    public bool DoubleSided { get; set; }

    BlendMode? blend;

    public BlendMode Blend
    {
        get =>
            blend
            ?? Shader switch
            {
                ShaderKind.Transparent or ShaderKind.Sprite => BlendMode.Alpha,
                ShaderKind.Additive => BlendMode.Additive,
                _ => BlendMode.Opaque,
            };
        set => blend = value;
    }

    public bool DepthTest { get; set; } = true;

    bool? depthWrite;

    public bool DepthWrite
    {
        get => depthWrite ?? Blend == BlendMode.Opaque;
        set => depthWrite = value;
    }

    /// <summary>False keeps fog off this surface (interface-like objects in the world, the map).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Blended surfaces sort back to front after the opaque ones.</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque;

    public void SetFloat(string name, float value) => (floats ??= [])[name] = value;

    public float GetFloat(string name, float fallback = 0) => floats is not null && floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) => (vectors ??= [])[name] = value.ToVector4();

    public void SetVector(string name, Vector4 value) => (vectors ??= [])[name] = value;

    public Vector4 GetVector(string name, Vector4 fallback = default) =>
        vectors is not null && vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (texture is null)
            textures?.Remove(name);
        else
            (textures ??= [])[name] = texture;
    }

    public Texture2D? GetTexture(string name) => textures is not null && textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>A uniform float array (up to 32 entries are passed to the shader).</summary>
    public void SetFloatArray(string name, float[] values) => (arrays ??= [])[name] = values;

    public float[]? GetFloatArray(string name) => arrays is not null && arrays.TryGetValue(name, out var a) ? a : null;

    // Views rather than read-only dictionaries: the renderer walks them at every draw of the material, and a walk
    // through the interface would box its enumerator each time.
    public MaterialProperties<float> Floats => new(floats);

    public MaterialProperties<Vector4> Vectors => new(vectors);

    public MaterialProperties<Texture2D> Textures => new(textures);

    public MaterialProperties<float[]> FloatArrays => new(arrays);

    public bool HasProperty(string name) =>
        floats?.ContainsKey(name) == true
        || vectors?.ContainsKey(name) == true
        || textures?.ContainsKey(name) == true
        || arrays?.ContainsKey(name) == true;

    public override string ToString() => $"{Name} ({Shader})";

    /// <summary>The material that draws when a renderer has none: plain lit white.</summary>
    public static Material Default { get; } = new(ShaderKind.Lit) { Name = "default" };
}

/// <summary>A material's named properties of one kind, read-only, walked in the order they were set.</summary>
public readonly struct MaterialProperties<T>(Dictionary<string, T>? items)
{
    static readonly Dictionary<string, T> None = [];

    public int Count => items?.Count ?? 0;

    public Dictionary<string, T>.Enumerator GetEnumerator() => (items ?? None).GetEnumerator();
}

/// <summary>
/// A GLSL 330 program for custom materials and passes. Vertex inputs (use these names): <c>vertexPosition</c>
/// (location 0), <c>vertexTexCoord</c> (1), <c>vertexNormal</c> (2), <c>vertexColor</c> (3); per-instance
/// <c>instanceModel</c> (mat4 at 8) and <c>instanceColor</c> (12). Uniforms the renderer sets when declared:
/// <c>viewProjection</c>, <c>model</c> (non-instanced draws), <c>mainColor</c>, <c>mainTexture</c>, <c>sourceTexture</c>,
/// <c>screenSize</c>, <c>time</c>, and every material property by its name. Leave <see cref="Vertex"/> null for a
/// full-screen pass: a built-in vertex stage provides <c>fragTexCoord</c>.
/// </summary>
public sealed record ShaderSource(string Name, string? Vertex, string Fragment)
{
    static int nextId;

    /// <summary>Unique per program; the desktop layer compiles each once.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);
}

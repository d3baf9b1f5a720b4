using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Surface settings shared by every renderer that uses it: main colour, main texture, emission colour
/// ("_EmissionColor") and other named colour, float and texture properties (the sky's "_Rotation").
/// Renderers hand out their own copies through <see cref="Renderer.Materials"/>.
/// </summary>
public sealed class Material
{
    public const string MainColorProperty = "_MainColor";
    public const string MainTextureProperty = "_MainTexture";
    public const string EmissionColorProperty = "_EmissionColor";
    /// <summary>Degrees the sky turns about the vertical axis.</summary>
    public const string RotationProperty = "_Rotation";

    private readonly Dictionary<string, Color4> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string name = "Material", MaterialShader shader = MaterialShader.Lit)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        MainColor = source.MainColor;
        MainTexture = source.MainTexture;
        EmissionColor = source.EmissionColor;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Smoothness = source.Smoothness;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public MaterialShader Shader { get; set; }
    public MaterialBlend Blend { get; set; }
    /// <summary>Draw both sides (leaves, flags, thin signs).</summary>
    public bool DoubleSided { get; set; }

    public Color4 MainColor { get; set; } = Color4.White;
    public Texture? MainTexture { get; set; }
    /// <summary>Light the surface gives off by itself; black for none. Channels above 1 glow brighter.</summary>
    public Color4 EmissionColor { get; set; } = Color4.Black;
    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }
    /// <summary>0 matte … 1 glossy: the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;

    /// <summary>The renderer that made this copy, or null for a shared material.</summary>
    public Renderer? InstanceOwner { get; internal set; }

    public void SetColor(string name, Color4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainColorProperty) MainColor = value;
        else if (name == EmissionColorProperty) EmissionColor = value;
        else colors[name] = value;
    }

    /// <summary>The named colour, or transparent black when the material has none of that name.</summary>
    public Color4 GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainColorProperty) return MainColor;
        if (name == EmissionColorProperty) return EmissionColor;
        return colors.TryGetValue(name, out var c) ? c : Color4.Transparent;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
    }

    /// <summary>The named float, or <paramref name="fallback"/> when the material has none of that name.</summary>
    public float GetFloat(string name, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        return floats.TryGetValue(name, out var f) ? f : fallback;
    }

    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty) MainTexture = texture;
        else textures[name] = texture;
    }

    public Texture? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty) return MainTexture;
        return textures.TryGetValue(name, out var t) ? t : null;
    }

    public bool HasProperty(string name) =>
        name is MainColorProperty or MainTextureProperty or EmissionColorProperty
        || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public override string ToString() => Name;
}

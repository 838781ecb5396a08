namespace CrumpleZone.Platform.Rendering;

/// <summary>A texture by file path or by generated pixels; the backend uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Color[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public Texture(string path)
    {
        Name = Path.GetFileNameWithoutExtension(path);
        FilePath = path;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public Color[]? Pixels { get; }
    public object? GpuHandle { get; set; }
}

public enum BlendMode
{
    Opaque,
    /// <summary>Alpha blended (glass, smoke).</summary>
    Transparent,
    /// <summary>Additive (fire, sparks, headlight glow).</summary>
    Additive,
}

/// <summary>How a surface looks: a colour, named texture slots and a few lighting switches.</summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string DetailMask = "_DetailMask";

    private readonly Dictionary<string, Texture?> _textures = new();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>0..1 strength of the sun's highlight.</summary>
    public float Specular { get; set; } = 0.3f;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>Texture coordinates are multiplied by this (tiled floors).</summary>
    public float TextureScale { get; set; } = 1f;

    public Texture? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Texture? GetTexture(string slot) => _textures.TryGetValue(slot, out var t) ? t : null;
    public void SetTexture(string slot, Texture? texture) => _textures[slot] = texture;
    public bool HasTexture(string slot) => _textures.ContainsKey(slot);

    public Material Clone()
    {
        var m = new Material(Name, Color)
        {
            Emission = Emission,
            Specular = Specular,
            Blend = Blend,
            Unlit = Unlit,
            DoubleSided = DoubleSided,
            TextureScale = TextureScale,
        };
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }
}

namespace Kerbside.Engine.Rendering;

/// <summary>How a surface looks: base colour, optional texture, emission. Shared by every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture and vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Texture repeats per texture-coordinate unit.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Light the surface gives off by itself, added after lighting (lamps, screens, glowing signs).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 matte … 1 glossy: the strength of the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;

    /// <summary>Drawn without lighting or fog (sky props, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by its colour's alpha and drawn after opaque geometry.</summary>
    public bool Transparent { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        Emission = Emission,
        Smoothness = Smoothness,
        Unlit = Unlit,
        Transparent = Transparent,
    };
}

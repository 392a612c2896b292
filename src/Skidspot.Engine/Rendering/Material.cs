using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Rendering;

/// <summary>How a surface looks: a colour (times the mesh's vertex colours), lit by the sun or not, opaque or blended.</summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private bool _lit = true;
    private bool _transparent;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, bool lit = true, bool transparent = false, string name = "Material")
    {
        Name = name;
        _color = color;
        _lit = lit;
        _transparent = transparent;
    }

    public string Name { get; set; }

    /// <summary>Grows on every change, so static batches that baked this material rebuild.</summary>
    public int Version { get; private set; }

    public Color Color { get => _color; set { _color = value; Version++; } }

    /// <summary>Light the surface gives off regardless of the sun (black: none).</summary>
    public Color Emission { get => _emission; set { _emission = value; Version++; } }

    /// <summary>Shaded by the sun and the ambient light; unlit surfaces show their colour as it is.</summary>
    public bool Lit { get => _lit; set { _lit = value; Version++; } }

    /// <summary>Blended by its alpha and drawn after opaque surfaces, farthest first.</summary>
    public bool Transparent { get => _transparent; set { _transparent = value; Version++; } }

    public Material Clone() => new(_color, _lit, _transparent, Name) { Emission = _emission };
}

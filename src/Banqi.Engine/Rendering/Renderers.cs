using System.Numerics;

namespace Banqi.Engine;

/// <summary>Something the back-end draws with the object's world transform.</summary>
public abstract class Renderer : Behaviour
{
    public Rgba Tint { get; set; } = Rgba.White;
    /// <summary>Drawn after opaque renderers, in ascending order.</summary>
    public int Order { get; set; }
    /// <summary>
    /// The setting the scene stands on (a table, a floor) rather than what it shows: a camera
    /// that does not show the backdrop leaves it out.
    /// </summary>
    public bool IsBackdrop { get; set; }
    /// <summary>
    /// Stays as it is while the scene shows (a table, a board and its lines): the back-end may draw
    /// it once, smoothed, and show that picture again for as long as it and the camera stay put.
    /// </summary>
    public bool IsStill { get; set; }
}

/// <summary>A box centred on the object, coloured or textured on every face.</summary>
public sealed class BoxRenderer : Renderer
{
    public Vector3 Size { get; set; } = Vector3.One;
    public string? Texture { get; set; }
    /// <summary>Texture of the top face only (for example a board's grid); null uses <see cref="Texture"/>.</summary>
    public string? TopTexture { get; set; }
}

/// <summary>
/// A disc of some thickness, axis along the object's y. The top cap shows <see cref="TopTexture"/>
/// (seen when the rotation is zero), the bottom cap <see cref="BottomTexture"/>.
/// </summary>
public sealed class CylinderRenderer : Renderer
{
    public float Radius { get; set; } = 0.45f;
    public float Height { get; set; } = 0.16f;
    public string? TopTexture { get; set; }
    public string? BottomTexture { get; set; }
    public Rgba SideColor { get; set; } = Rgba.White;
    /// <summary>A soft shadow on the board below the piece while it is raised.</summary>
    public bool CastsShadow { get; set; } = true;
}

/// <summary>A flat rectangle lying in the object's x-z plane (tiles, arrows, markers).</summary>
public sealed class QuadRenderer : Renderer
{
    public float Width { get; set; } = 1f;
    public float Depth { get; set; } = 1f;
    public string? Texture { get; set; }
    /// <summary>Offset of the rectangle's centre from the object, in its local x-z plane.</summary>
    public Vector2 Offset { get; set; }
}

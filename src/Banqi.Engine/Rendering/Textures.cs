namespace Banqi.Engine;

/// <summary>How the back-end should make a named texture. The game registers recipes at start-up.</summary>
public abstract record TextureRecipe(int Width, int Height);

public sealed record SolidTexture(Rgba Color) : TextureRecipe(4, 4);

public sealed record GradientTexture(Rgba Top, Rgba Bottom, int Width = 4, int Height = 256) : TextureRecipe(Width, Height);

/// <summary>A rounded rectangle (buttons, panels): fill, border, corner radius in pixels of the texture.</summary>
public sealed record RoundedRectTexture(Rgba Fill, Rgba Border, float BorderWidth, float Radius, int Width = 128, int Height = 64)
    : TextureRecipe(Width, Height);

public enum FontKind
{
    /// <summary>The interface font: Latin and Chinese.</summary>
    Ui,
    /// <summary>A brush-style Chinese font for piece faces and titles.</summary>
    Brush,
}

/// <summary>
/// A character on a disc: the face of a piece. Without an edge the square is filled to its corners
/// (a piece's cap); with one, the disc is round with an edge of that colour and clear outside (a chip).
/// </summary>
public sealed record GlyphDiscTexture(string Glyph, Rgba GlyphColor, Rgba FaceColor, Rgba RingColor, FontKind Font = FontKind.Brush, int Size = 256,
    Rgba? Edge = null)
    : TextureRecipe(Size, Size);

public enum IconKind
{
    Arrow,
    Gear,
    Flag,
    Handshake,
    Close,
    Speaker,
    Music,
    Globe,
    Play,
    People,
    Computer,
    Shield,
    Grid,
    Power,
    Eye,
    Book,
    Bulb,
    List,
    Chart,
    Undo,
}

public sealed record IconTexture(IconKind Kind, Rgba Color, int Size = 128) : TextureRecipe(Size, Size);

/// <summary>Recipes drawn by the back-end with code of its own (wood, board grid, piece backs, ...).</summary>
public sealed record ProceduralTexture(string Kind, int Width, int Height, IReadOnlyList<Rgba> Colors, int Seed = 0)
    : TextureRecipe(Width, Height);

/// <summary>The named textures of the game. Names are looked up by renderers and widgets.</summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, TextureRecipe> _recipes = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, TextureRecipe> Recipes => _recipes;

    /// <summary>Changes with every registration, so a back-end can skip an unchanged library each frame.</summary>
    public int Version { get; private set; }

    private readonly HashSet<string> _onDemand = new(StringComparer.Ordinal);

    /// <param name="onDemand">
    /// Made only when a frame first draws it, never ahead between frames: for large textures one
    /// scene draws once into a kept picture (a board), which other scenes need not hold.
    /// </param>
    public void Register(string name, TextureRecipe recipe, bool onDemand = false)
    {
        _recipes[name] = recipe;
        if (onDemand) _onDemand.Add(name);
        else _onDemand.Remove(name);
        Version++;
    }

    public bool IsOnDemand(string name) => _onDemand.Contains(name);

    public bool Contains(string name) => _recipes.ContainsKey(name);
}

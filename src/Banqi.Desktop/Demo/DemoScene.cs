/*
 * Builds a fixed scene of board, pieces, tile and interface for checking the window's drawing.
 * Register must run before the scene is loaded: it stores the textures under the names used below
 * and hands Build to the engine as the scene's builder. Build then makes the camera, the board,
 * the pieces through Piece and the tile, and ends with BuildInterface. The public constants place
 * these objects, so code that inspects the picture can work from the same numbers.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Ui;

namespace Banqi.Desktop.Demo;

/// <summary>
/// A small scene that shows what the window draws (a wooden board, pieces face up and face down,
/// a raised piece, a tile, Chinese text and a button); the smoke test checks its screenshot.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";
    /// <summary>The camera image the demo's probe saves in the capture folder.</summary>
    public const string CameraFile = "demo-camera.png";
    /// <summary>A preference the demo sets when it quits; the quit test finds it in the preferences file.</summary>
    public const string QuitPreference = "demo-quit";
    /// <summary>The button at the bottom, in interface units of a 720-high interface.</summary>
    public static readonly Vector2 ButtonSize = new(260, 64);
    public const float ButtonBottomMargin = 28;
    /// <summary>
    /// Read at the moment of the click, so it may be set before or after the scene is built; while
    /// it is null the button does nothing.
    /// </summary>
    public static Action? ButtonAction { get; set; }
    /// <summary>
    /// A piece lying on the board has its centre at 0.1 + 0.16 / 2 = 0.18, which puts its underside
    /// exactly on the board's top.
    /// </summary>
    public const float PieceRadius = 0.45f, PieceHeight = 0.16f, BoardTop = 0.1f;
    public static readonly Vector3 CameraPosition = new(0, 7.2f, -5.2f);
    public static readonly Vector3 CameraTarget = new(0, 0, 0.3f);
    public static readonly Rgba Backdrop = Rgba.Hex("#2a3340");
    public static readonly Rgba PanelColor = Rgba.Hex("#141a22e0");
    /// <summary>Red general, black general, face down: the pieces the test looks at.</summary>
    public static readonly Vector3 RedPiece = new(-2.5f, BoardTop + PieceHeight / 2, 0.5f);
    public static readonly Vector3 BlackPiece = new(2.5f, BoardTop + PieceHeight / 2, 0.5f);
    public static readonly Vector3 HiddenPiece = new(0.5f, BoardTop + PieceHeight / 2, 1.5f);
    /// <summary>
    /// Bare wood: the nearest piece centre, at (-0.5, -1.5), is about 1.12 away, well beyond the
    /// radius of 0.45, and the tile does not reach it either.
    /// </summary>
    public static readonly Vector3 BoardPoint = new(-1.5f, BoardTop, -1.0f);

    public static void Register(Engine.Engine engine)
    {
        engine.Textures.Register("demo-wood", new ProceduralTexture("wood", 512, 256, new[] { Rgba.Hex("#d0a066"), Rgba.Hex("#94602f") }, 3));
        engine.Textures.Register("demo-back", new ProceduralTexture("piece-back", 256, 256, Array.Empty<Rgba>(), 5));
        engine.Textures.Register("demo-panel", new RoundedRectTexture(Rgba.Hex("#f3e6c4"), Rgba.Hex("#8a5a2e"), 4, 18));
        engine.Textures.Register("demo-gear", new IconTexture(IconKind.Gear, Rgba.Hex("#f3e6c4")));
        // One texture for each icon kind, so a kind added to the enum is covered here and in the
        // icon row; BuildInterface composes the same name, and the two must stay alike.
        foreach (var kind in Enum.GetValues<IconKind>())
            engine.Textures.Register($"demo-icon-{kind}", new IconTexture(kind, Rgba.Hex("#e8d9b0"), 96));
        engine.Textures.Register("demo-tile", new SolidTexture(Rgba.Hex("#48c774")));
        engine.Scenes.Register(Name, Build);
    }

    public static Camera BuildCamera()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The position is set before LookAt, because the direction to the target depends on where
        // the camera stands.
        camera.transform.Position = CameraPosition;
        camera.LookAt(CameraTarget);
        camera.FieldOfView = 45;
        camera.ClearMode = ClearMode.Skybox;
        camera.BackgroundColor = Backdrop;
        return camera;
    }

    private static void Build()
    {
        BuildCamera();
        var board = new GameObject("Board");
        // The centre comes to height 0 and the box is 0.2 high, so its upper face lies at
        // BoardTop, where the pieces and the tile expect it.
        board.Transform.Position = new Vector3(0, BoardTop / 2 - 0.05f, 0);
        var box = board.AddComponent<BoxRenderer>();
        // Pieces stand at half-unit coordinates, the centres of unit cells; an 8 by 4 field of
        // them leaves a rim of 0.3 on each side.
        box.Size = new Vector3(8.6f, BoardTop + 0.1f, 4.6f);
        box.Texture = "demo-wood";
        // The first argument of Face is the side, 0 for red and 1 for black, as the two generals
        // show.
        var faces = new[] { (RedPiece, Artwork.Face(0, 0)), (BlackPiece, Artwork.Face(1, 0)), (new Vector3(-1.5f, RedPiece.Y, 1.5f), Artwork.Face(0, 5)),
            (new Vector3(1.5f, RedPiece.Y, -0.5f), Artwork.Face(1, 4)), (new Vector3(-0.5f, RedPiece.Y, -1.5f), Artwork.Face(0, 6)) };
        foreach (var (at, face) in faces) Piece(at, face, Vector3.Zero);
        // Half a turn about Z puts the cylinder's bottom texture on top, so the back shows and the
        // face lies against the board.
        Piece(HiddenPiece, Artwork.Face(1, 2), new Vector3(0, 0, 180));
        Piece(new Vector3(3.5f, RedPiece.Y, -1.5f), Artwork.Face(0, 1), new Vector3(0, 0, 180));
        // Lifted by 0.6, this piece has its underside at 0.7, clear of the board.
        Piece(new Vector3(-3.5f, RedPiece.Y + 0.6f, -0.5f), Artwork.Face(1, 6), Vector3.Zero);
        var tile = new GameObject("Tile");
        // Raised by 0.002 so that the tile and the board's top are not in the same plane, where
        // they would flicker through each other.
        tile.Transform.Position = new Vector3(0.5f, BoardTop + 0.002f, -0.5f);
        var quad = tile.AddComponent<QuadRenderer>();
        quad.Texture = "demo-tile";
        // White keeps the texture's own green, and the alpha of 0.45 lets the wood show through.
        quad.Tint = new Rgba(1, 1, 1, 0.45f);
        quad.Width = quad.Depth = 0.96f;
        BuildInterface();
    }

    /// <summary>
    /// Every piece gets both a face and the common back; only the rotation decides which of them is
    /// seen from above.
    /// </summary>
    private static void Piece(Vector3 at, string face, Vector3 rotation)
    {
        var piece = new GameObject("Piece");
        piece.Transform.Position = at;
        piece.Transform.LocalRotation = rotation;
        var c = piece.AddComponent<CylinderRenderer>();
        c.Radius = PieceRadius;
        c.Height = PieceHeight;
        c.TopTexture = face;
        c.BottomTexture = "demo-back";
        c.SideColor = Rgba.Hex("#e9dcb8");
    }

    private static void BuildInterface()
    {
        var root = new GameObject("Interface").AddComponent<UiRoot>();
        var bar = root.gameObject.AddChild("Title bar").AddComponent<Panel>();
        bar.Anchor = Anchor.Top;
        // Y offsets grow downwards: the bar sits 18 below the top edge, and the button needs a
        // negative offset to rise from the bottom.
        bar.Position = new Vector2(0, 18);
        bar.Size = new Vector2(520, 86);
        bar.Color = PanelColor;
        bar.CornerRadius = 18;
        var title = bar.gameObject.AddChild("Title").AddComponent<Label>();
        title.Anchor = Anchor.Stretch;
        title.Size = Vector2.Zero;
        title.Text = "暗棋 Banqi 暗棋";
        title.Font = FontKind.Brush;
        title.FontSize = 50;
        title.Color = Rgba.Hex("#f3e6c4");
        title.Shadow = true;
        var button = root.gameObject.AddChild("Start").AddComponent<Button>();
        button.Anchor = Anchor.Bottom;
        button.Position = new Vector2(0, -ButtonBottomMargin);
        button.Size = ButtonSize;
        // The lambda looks ButtonAction up on each click; assigning the property's value directly
        // would fix whatever it held while the scene was built.
        button.OnClick = () => ButtonAction?.Invoke();
        button.NormalSprite = "demo-panel";
        var caption = button.gameObject.AddChild("Caption").AddComponent<Label>();
        caption.Anchor = Anchor.Stretch;
        caption.Size = Vector2.Zero;
        caption.Text = "開始 Start 开始";
        caption.FontSize = 30;
        caption.Color = Rgba.Hex("#4a2812");
        var icon = root.gameObject.AddChild("Gear").AddComponent<SpriteWidget>();
        icon.Anchor = Anchor.TopRight;
        icon.Position = new Vector2(-24, 24);
        icon.Size = new Vector2(56, 56);
        icon.Sprite = "demo-gear";
        // Every icon kind in a row under the title, for a person looking at the screenshot.
        int count = Enum.GetValues<IconKind>().Length, i = 0;
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var sprite = root.gameObject.AddChild($"Icon {kind}").AddComponent<SpriteWidget>();
            sprite.Anchor = Anchor.Top;
            // Centres the row on the middle of the screen at steps of 40: four icons would land at
            // -60, -20, 20 and 60. Dividing by 2f keeps the half step that an even count needs.
            // The bar ends at 18 + 86 = 104, so 118 leaves a gap of 14.
            sprite.Position = new Vector2((i++ - (count - 1) / 2f) * 40, 118);
            sprite.Size = new Vector2(30, 30);
            sprite.Sprite = $"demo-icon-{kind}";
        }
    }
}

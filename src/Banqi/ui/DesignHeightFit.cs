using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// Keeps an interface root's design height fitted to the screen's aspect: narrow screens (below
/// 160:101) get a taller design so the layout keeps its margins, and screens narrower still get
/// as much height as keeps the layout's width on screen. Re-applied when the window is resized.
/// </summary>
public sealed class DesignHeightFit : Behaviour
{
    public const float NarrowAspect = 1.5841583f;
    public const float NarrowDesignHeight = 900f;
    /// <summary>
    /// The interface width the menus need. At a design height of 900 it is reached below 59:45
    /// (about 1.31, a little narrower than 4:3): a 5:4 screen already gets a taller design.
    /// </summary>
    public const float MinDesignWidth = 1180f;

    public UiRoot? root;
    public Camera? uiCam;
    private float _sceneHeight;
    private float _appliedAspect = -1f;

    /// <summary>The design height for a screen of this aspect, given the height the scene was set up with.</summary>
    public static float For(float aspect, float sceneHeight)
    {
        float height = aspect < NarrowAspect ? NarrowDesignHeight : sceneHeight;
        return aspect > 0 ? MathF.Max(height, MinDesignWidth / aspect) : height;
    }

    protected override void Awake()
    {
        if (root != null) _sceneHeight = root.DesignHeight;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (root == null || uiCam == null) return;
        float aspect = uiCam.Aspect;
        if (aspect == _appliedAspect) return;
        _appliedAspect = aspect;
        root.DesignHeight = For(aspect, _sceneHeight);
    }
}

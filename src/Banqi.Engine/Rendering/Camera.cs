using System.Numerics;

namespace Banqi.Engine;

public enum ClearMode
{
    /// <summary>The scene's backdrop (a gradient of the background colour).</summary>
    Skybox,
    SolidColor,
    DepthOnly,
}

/// <summary>
/// A perspective camera: looks along its forward axis (+z rotated by the object's rotation).
/// The same math serves picking here and drawing in the back-end.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public ClearMode ClearMode { get; set; } = ClearMode.SolidColor;
    public Rgba BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>The main camera draws the 3D scene; an interface camera only sets the interface's aspect.</summary>
    public bool IsMain { get; set; } = true;
    /// <summary>False leaves out the renderers that are the scene's backdrop, as an image of what the scene shows wants.</summary>
    public bool ShowsBackdrop { get; set; } = true;
    /// <summary>Fixed aspect (width / height); null follows the screen.</summary>
    public float? AspectOverride { get; set; }

    public float Aspect => AspectOverride ?? Engine.Current.Platform.Screen.Aspect;

    public static Camera? Main => Engine.Current.FindMainCamera();

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, transform.WorldRotationQuaternion);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, transform.WorldRotationQuaternion);

    /// <summary>Points the camera at a world point.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = Vector3.Normalize(target - transform.Position);
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
        transform.LocalRotation = new Vector3(pitch, yaw, 0);
    }

    /// <summary>A ray from a screen point (pixels, origin top left) of a screen of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 point, float screenWidth, float screenHeight)
    {
        float aspect = AspectOverride ?? (screenHeight > 0 ? screenWidth / screenHeight : 1f);
        float ndcX = 2f * point.X / MathF.Max(1f, screenWidth) - 1f;
        float ndcY = 1f - 2f * point.Y / MathF.Max(1f, screenHeight);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var forward = Forward;
        var up = Up;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var dir = Vector3.Normalize(forward + right * (ndcX * tan * aspect) + up * (ndcY * tan));
        return new Ray(transform.Position, dir);
    }

    public Ray ScreenPointToRay(Vector2 point)
    {
        var screen = Engine.Current.Platform.Screen;
        return ScreenPointToRay(point, screen.Width, screen.Height);
    }

    /// <summary>Where a world point appears on a screen of the given size (pixels, origin top left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        float aspect = AspectOverride ?? (screenHeight > 0 ? screenWidth / screenHeight : 1f);
        var forward = Forward;
        var up = Up;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var rel = world - transform.Position;
        float depth = Vector3.Dot(rel, forward);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = Vector3.Dot(rel, right) / (depth * tan * aspect);
        float ndcY = Vector3.Dot(rel, up) / (depth * tan);
        return new Vector2((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Current.Platform.Screen;
        return WorldToScreenPoint(world, screen.Width, screen.Height);
    }

    /// <summary>Renders this camera now into an image of the given size (the back-end draws it).</summary>
    public Image Render(int width, int height) => Engine.Current.Platform.Capture.RenderCamera(this, width, height);
}

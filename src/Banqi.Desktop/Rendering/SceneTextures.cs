using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// The texture names the scene's active objects show: what the coming frame needs. Hidden panels
/// are left to the textures made between frames, which are done long before a player opens one.
/// </summary>
public static class SceneTextures
{
    public static IEnumerable<string?> Names(Engine.Engine engine)
    {
        foreach (var b in engine.FindAll<Behaviour>())
        {
            if (!b.IsActiveAndEnabled) continue;
            switch (b)
            {
                case Panel p: yield return p.Texture; break;
                case SpriteWidget s: yield return s.Sprite; break;
                case Button button: yield return button.NormalSprite; break;
                case BoxRenderer box:
                    yield return box.Texture;
                    yield return box.TopTexture;
                    break;
                case CylinderRenderer c:
                    // Seen from above: a face turned down is not drawn (a piece face down hides its face).
                    float up = Vector3.TransformNormal(Vector3.UnitY, c.transform.WorldMatrix).Y;
                    if (up > -0.2f) yield return c.TopTexture;
                    if (up < 0.2f) yield return c.BottomTexture;
                    break;
                case QuadRenderer q: yield return q.Texture; break;
            }
        }
    }
}

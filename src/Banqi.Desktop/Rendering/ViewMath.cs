using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// The engine camera's matrices for OpenGL. The engine is left-handed (screen right is
/// up x forward, as its picking rays assume) and OpenGL is right-handed, so the view matrix
/// mirrors z; triangle winding flips with it, which MeshBuilder allows for when it turns faces outwards.
/// Matrices are System.Numerics row-vector matrices, whose memory layout is the column-major
/// array that rlMultMatrixf takes.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Camera camera)
    {
        var p = camera.transform.Position;
        var f = camera.Forward;
        var u = camera.Up;
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
    }

    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float t = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Raylib takes model matrices in the column-vector convention: the transpose.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}

using System.Numerics;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>Collects triangles (position, normal, texture coordinate) and uploads them as a Raylib mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();

    public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Vertex(a, normal, ua); Vertex(b, normal, ub); Vertex(c, normal, uc);
        Vertex(a, normal, ua); Vertex(c, normal, uc); Vertex(d, normal, ud);
    }

    /// <summary>
    /// Turns every triangle to face where its normals point, so the back faces of closed meshes can
    /// be culled whatever order their builders listed corners in. The scene's view matrix mirrors x
    /// (see ViewMath), so a face seen from the front is clockwise in the mesh's own terms.
    /// </summary>
    private void FaceOutwards()
    {
        for (int i = 0; i + 2 < _positions.Count; i += 3)
        {
            var facing = Vector3.Cross(_positions[i + 1] - _positions[i], _positions[i + 2] - _positions[i]);
            if (Vector3.Dot(facing, _normals[i] + _normals[i + 1] + _normals[i + 2]) <= 0) continue;
            (_positions[i + 1], _positions[i + 2]) = (_positions[i + 2], _positions[i + 1]);
            (_normals[i + 1], _normals[i + 2]) = (_normals[i + 2], _normals[i + 1]);
            (_uvs[i + 1], _uvs[i + 2]) = (_uvs[i + 2], _uvs[i + 1]);
        }
    }

    public Mesh Upload()
    {
        FaceOutwards();
        var mesh = new Mesh(_positions.Count, _positions.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        _positions.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
        _normals.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
        _uvs.ToArray().CopyTo(mesh.TexCoordsAs<Vector2>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

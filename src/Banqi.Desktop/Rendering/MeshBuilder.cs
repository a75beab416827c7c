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

    public Mesh Upload()
    {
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

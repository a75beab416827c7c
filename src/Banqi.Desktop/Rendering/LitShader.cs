/*
 * Lights meshes with one fixed directional light, computed per pixel by a shader compiled in the
 * constructor and attached to a single reused material. SetScene stores the light and the eye
 * position in the shader, where they stay for the Draw calls that follow, so it must run again
 * whenever the viewpoint changes. Draw then puts its texture and tint into the shared material and
 * submits the mesh.
 */
using System.Numerics;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>A soft directional light with a faint highlight, enough to give pieces and the board depth.</summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The normal is extended with w = 0, so translation cannot bend it; the position takes w = 1
    /// and moves with the model.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An upward face gets 0.42 + 0.16 + 0.50 * 0.87, about 1.01 of its base colour; a downward one
    /// gets only 0.42. The highlight adds at most 0.10, and min caps the sum at 1. Alpha passes
    /// through unlit.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDirection;
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 48.0) * 0.10;
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (0.42 + 0.16 * sky + 0.50 * diffuse) + vec3(highlight);
            finalColor = vec4(min(lit, vec3(1.0)), base.a);
        }
        """;

    private readonly int _lightLoc, _viewLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // DrawMesh sends its matrices through these slots, so the names must match the uniforms in
        // the vertex source.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _lightLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    /// <summary>Light from above, a little from the left and from the viewer's side.</summary>
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public void SetScene(Vector3 viewPosition)
    {
        // The vector points the way the light travels and must have unit length: the fragment
        // shader negates it without normalising.
        Raylib.SetShaderValue(Shader, _lightLoc, Light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void Draw(Mesh mesh, Texture2D texture, Color tint, Matrix4x4 model)
    {
        // The map entries outlast the call, so both texture and tint are set for every mesh.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        Raylib.DrawMesh(mesh, Material, ViewMath.ForRaylib(model));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

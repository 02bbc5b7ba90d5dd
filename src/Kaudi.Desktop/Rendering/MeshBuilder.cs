using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Collects triangles in the scene's left-handed space and builds a Raylib mesh in its own space.
/// Triangles are turned to face along their vertices' normals, so callers need not mind the winding.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> mPositions = [];
    private readonly List<Vector3> mNormals = [];
    private readonly List<Vector2> mUvs = [];
    private readonly List<Color> mColors = [];
    private readonly List<ushort> mIndices = [];

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        mPositions.Add(position);
        mNormals.Add(Vector3.Normalize(normal));
        mUvs.Add(uv);
        mColors.Add(color ?? Color.White);
        return mPositions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var facing = Vector3.Cross(mPositions[b] - mPositions[a], mPositions[c] - mPositions[a]);
        var normal = mNormals[a] + mNormals[b] + mNormals[c];
        if (Vector3.Dot(facing, normal) < 0)
        {
            (b, c) = (c, b);
        }

        mIndices.Add((ushort)a);
        mIndices.Add((ushort)b);
        mIndices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat face with corners at <paramref name="center"/> ± u ± v, mapped onto a rect of the texture.</summary>
    public void Face(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Vector4 uvRect, Color? color = null)
    {
        var a = Add(center - u - v, normal, new Vector2(uvRect.X, uvRect.W), color);
        var b = Add(center + u - v, normal, new Vector2(uvRect.Z, uvRect.W), color);
        var c = Add(center + u + v, normal, new Vector2(uvRect.Z, uvRect.Y), color);
        var d = Add(center - u + v, normal, new Vector2(uvRect.X, uvRect.Y), color);
        Quad(a, b, c, d);
    }

    /// <summary>Mirrors into Raylib's space (which reverses each triangle) and uploads the mesh.</summary>
    public unsafe Mesh Build()
    {
        var mesh = new Mesh(mPositions.Count, mIndices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colors = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < mPositions.Count; i++)
        {
            vertices[i] = CoordinateConversion.ToRaylib(mPositions[i]);
            normals[i] = CoordinateConversion.ToRaylib(mNormals[i]);
            uvs[i] = mUvs[i];
            colors[i] = mColors[i];
        }

        for (var i = 0; i < mIndices.Count; i += 3)
        {
            indices[i] = mIndices[i];
            indices[i + 1] = mIndices[i + 2];
            indices[i + 2] = mIndices[i + 1];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

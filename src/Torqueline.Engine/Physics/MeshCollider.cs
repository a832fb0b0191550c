/*
 * Holds an indexed triangle mesh and turns it into one Jitter shape per usable triangle. SetMesh
 * checks and stores the arrays, then reports the change; the physics world later calls
 * BuildShapes, which refuses bodies that are not kinematic and otherwise hands over to
 * BuildTriangles. That method is static and uses only its arguments.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A static triangle mesh (roads, ramps, buildings). A triangle's face normal is
/// cross(b - a, c - a) of its corners in index order.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();

    public Vector3[] Vertices => vertices;
    public int[] Indices => indices;

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of three", nameof(indices));
        // Checked before anything is stored, so a bad mesh leaves the old one in place. The
        // unsigned cast makes negative indices huge, so one comparison covers both ends.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("Index out of range", nameof(indices));
        // The arrays are kept, not copied: later edits to them reach the physics only at the next
        // rebuild.
        this.vertices = vertices;
        this.indices = indices;
        Changed();
    }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (attached is { IsKinematic: false })
        {
            Log.Warning($"Triangle mesh on '{Name}' is under a moving rigid body; meshes collide only when static or kinematic");
            return;
        }
        BuildTriangles(output, vertices, indices, offset, rotation, scale);
    }

    internal static void BuildTriangles(List<RigidBodyShape> output, Vector3[] vertices, int[] indices, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var tris = new List<JTriangle>(indices.Length / 3);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            // Corners are placed and scaled first, so the area test below judges the final size.
            Vector3 a = P(vertices[indices[i]]), b = P(vertices[indices[i + 1]]), c = P(vertices[indices[i + 2]]);
            // Degenerate triangles are rejected by the mesh builder; they carry no surface anyway.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(new JTriangle(a, b, c));
        }
        // With no shape added, the physics world creates no static body for this collider.
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(tris, false);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) output.Add(t);

        Vector3 P(Vector3 v) => offset + Vector3.Transform(MathEx.Scale(v, scale), rotation);
    }
}

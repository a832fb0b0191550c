using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public MeshData? mesh;
    public Material? material;
    /// <summary>Static props that share mesh and material are drawn together in one instanced call.</summary>
    public bool isStatic;
    /// <summary>Drops a soft contact shadow under the object.</summary>
    public bool castShadows = true;

    /// <summary>
    /// Beyond <see cref="farDistance"/> metres from the camera to the mesh's bounding sphere (times
    /// the quality's detail scale) the lighter <see cref="farMesh"/> is drawn instead, or nothing when
    /// there is none: a small part is not worth its triangles once it covers a few pixels. 0 keeps
    /// the full mesh at any distance.
    /// </summary>
    public float farDistance;
    public MeshData? farMesh;

    /// <summary>Closer than this (same measure and scale) nothing is drawn: a stand-in for parts that are drawn one by one up close.</summary>
    public float nearDistance;

    /// <summary>The mesh to draw with the camera <paramref name="distance"/> metres from the bounds (null: none).</summary>
    public MeshData? MeshAt(float distance, float detailScale = 1f)
    {
        if (distance < nearDistance * detailScale) return null;
        return farDistance <= 0f || distance <= farDistance * detailScale ? mesh : farMesh;
    }

    /// <summary>
    /// Set when every triangle of the mesh faces this local direction (a wall's windows): the mesh is
    /// skipped while the camera is behind all of them, where back-face culling would drop each anyway.
    /// </summary>
    public Vector3? facing;

    MeshData? facingMesh;
    int facingVersion = -1;
    float facingMin;

    /// <summary>Whether the camera at <paramref name="camera"/> sees only the backs of a <see cref="facing"/> mesh.</summary>
    public bool FacesAwayFrom(Vector3 camera)
    {
        if (facing is not { } n || mesh is null || mesh.VertexCount == 0) return false;
        if (!ReferenceEquals(facingMesh, mesh) || facingVersion != mesh.Version)
        {
            facingMin = float.MaxValue;
            foreach (var p in mesh.Positions) facingMin = MathF.Min(facingMin, Vector3.Dot(n, p));
            facingMesh = mesh;
            facingVersion = mesh.Version;
        }
        // Which side of a plane a point is on survives any affine move, so the test runs in the mesh's own space.
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return false;
        return Vector3.Dot(n, Vector3.Transform(camera, toLocal)) < facingMin;
    }

    /// <summary>Frames this renderer was drawn in (bookkeeping that also runs headless).</summary>
    public int DrawnFrames { get; internal set; }

    internal static readonly List<MeshRenderer> all = new();

    static MeshRenderer() => StaticState.Register(static () => all.Clear());

    /// <summary>Enabled renderers on live objects, so a frame need not search the whole scene for them.</summary>
    internal static IReadOnlyList<MeshRenderer> Active => all;

    protected override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected override void OnDisable() => all.Remove(this);
    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Gives <paramref name="go"/> a renderer of <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static MeshRenderer AddTo(GameObject go, MeshData mesh, Material material, bool castShadows = true, bool isStatic = false) =>
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; r.castShadows = castShadows; r.isStatic = isStatic; });

    public bool IsVisible => IsActiveAndEnabled && mesh is not null && material is not null && mesh.VertexCount > 0;
}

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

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

    public bool IsVisible => IsActiveAndEnabled && mesh is not null && material is not null && mesh.VertexCount > 0;
}

using System.Numerics;

namespace Torqueline.Engine.Rendering;

/// <summary>A renderer to draw this frame, with the mesh chosen for its distance, its world pose, world bounding sphere and squared distance to the camera.</summary>
internal readonly record struct DrawItem(MeshRenderer Renderer, MeshData Mesh, Matrix4x4 World, Vector3 Centre, float Radius, float DistanceSq);

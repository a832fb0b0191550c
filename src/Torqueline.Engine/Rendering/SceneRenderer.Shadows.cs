// Shadows: the sun's depth map, and the soft spots under moving casters when there is none.
using System.Numerics;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Draws shadow casters into the sun's depth map; false when there is no shadowing sun.</summary>
    bool RenderShadows(Camera camera)
    {
        Light? sun = null;
        foreach (var l in Light.Active)
            if (l.type == LightType.Directional && l.IsActiveAndEnabled && l.shadows) { sun = l; break; }
        // The map is only asked for once a shadowing sun is found, so scenes without one do not
        // create it.
        if (sun is null || !shadowMap.Ensure()) return false;
        shadowMap.Place(camera.Transform.Position, camera.Transform.Forward, sun.Transform.Forward);
        var vp = shadowMap.ViewProjection;
        // Overwrites the shared frustum with the sun's planes; the camera's must be computed again
        // before anything is culled for the view.
        Camera.FrustumPlanes(vp, frustum);
        // The lists are emptied but kept, so their storage serves the next frame. Meshes with no
        // caster this time leave an empty list, which the drawing loop skips.
        foreach (var list in shadowBatches.Values) list.Clear();
        shadowMap.Begin();
        // The camera here is a dummy: BeginMode3D sets up the 3D state, and the two matrix calls
        // after it put the sun's view and projection in place.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(vp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Only back faces go into the map, which keeps lit surfaces free of self-shadowing.
        Rlgl.SetCullFace(1);
        foreach (var r in MeshRenderer.Active)
        {
            if (!r.IsVisible || !r.castShadows || r.material!.IsTransparent) continue;
            var (centre, radius) = r.mesh!.BoundingSphere;
            var m = r.Transform.LocalToWorldMatrix;
            var worldCentre = Vector3.Transform(centre, m);
            // The largest scale is used so the sphere still encloses an unevenly scaled mesh.
            float worldRadius = radius * MaxScale(r);
            if (!Camera.SphereVisible(frustum, worldCentre, worldRadius)) continue;
            // The same detail as the view draws, so shadows match what casts them.
            var mesh = r.MeshAt(MathF.Max(0f, Vector3.Distance(worldCentre, camera.Transform.Position) - worldRadius), QualitySettings.Current.Active.DetailScale);
            if (mesh is null || mesh.VertexCount == 0) continue;
            if (Batching && r.isStatic)
            {
                // Batches are keyed by mesh alone, as the depth pass draws everything with the
                // same depth materials.
                if (!shadowBatches.TryGetValue(mesh, out var list)) shadowBatches[mesh] = list = new List<Matrix4x4>();
                list.Add(Matrix4x4.Transpose(m));
                continue;
            }
            Raylib.DrawMesh(cache.Get(mesh), rlDepth, Matrix4x4.Transpose(m));
        }
        foreach (var (mesh, list) in shadowBatches)
        {
            if (list.Count == 0) continue;
            if (list.Count == 1) { Raylib.DrawMesh(cache.Get(mesh), rlDepth, list[0]); continue; }
            // Grows to at least double, so a slowly rising count does not reallocate each time: 65
            // casters turn a buffer of 64 into 128. Entries past list.Count are stale, which is
            // why the count is passed to the draw.
            if (instanceBuffer.Length < list.Count) instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
            list.CopyTo(instanceBuffer);
            Raylib.DrawMeshInstanced(cache.Get(mesh), rlDepthInstanced, instanceBuffer, list.Count);
        }
        // Flushes queued geometry while the depth map is still the target.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        shadowMap.End();
        return true;
    }

    /// <summary>
    /// Lays one dark, soft-edged quad under each renderer in the list, whose mesh must not be null.
    /// Depth writes are off meanwhile, so the quads do not hide what is drawn later.
    /// </summary>
    void DrawContactShadows(List<MeshRenderer> shadows)
    {
        if (shadows.Count == 0) return;
        var tex = cache.SoftSpot;
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in shadows)
        {
            var (min, max) = r.mesh!.Bounds();
            var m = r.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform((min + max) / 2, m);
            var bottom = Vector3.Transform(new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2), m);
            // 0.75 of the full extent goes to each side of the centre, so a mesh 4 m long gets a
            // spot 6 m long.
            var ex = Vector3.TransformNormal(new Vector3((max.X - min.X) * 0.75f, 0, 0), m);
            var ez = Vector3.TransformNormal(new Vector3(0, 0, (max.Z - min.Z) * 0.75f), m);
            // Dropping the height keeps the spot level when the object tilts.
            ex.Y = 0; ez.Y = 0;
            // The 2 cm lift keeps the quad from flickering against the ground it lies on.
            var p = new Vector3(center.X, bottom.Y + 0.02f, center.Z);
            Rlgl.Color4ub(0, 0, 0, 150);
            Vertex(p - ex - ez, 0, 0);
            Vertex(p - ex + ez, 0, 1);
            Vertex(p + ex + ez, 1, 1);
            Vertex(p + ex - ez, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only queued until this flush, so it has to come before depth writes are
        // turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}

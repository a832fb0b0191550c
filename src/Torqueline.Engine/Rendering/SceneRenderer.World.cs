// The 3D view of one camera: culling, near-to-far opaque and instanced draws, then glass and particles.
using System.Numerics;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

public sealed partial class SceneRenderer
{
    Camera? camera;

    void DrawWorld(Camera camera, PostProcessProfile? grading)
    {
        pass++;
        this.camera = camera;
        grade = grading;
        settings = RenderSettings.Current;
        var screen = new ScreenInfo((int)camera.PixelSize.X, (int)camera.PixelSize.Y);

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix;
        camPos = camera.Transform.Position;

        // A stand-in 3D mode pushes the matrix stack; our own matrices replace its contents.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The left-handed world keeps +X on the right, so front faces reach the screen clockwise.
        Rlgl.SetCullFace(0);

        Camera.FrustumPlanes(view * proj, frustum);
        var qualitySettings = QualitySettings.Current;
        var quality = qualitySettings.Active;
        PrepareLights(qualitySettings, camera.farClipPlane);

        opaque.Clear();
        transparent.Clear();
        contactShadows.Clear();
        foreach (var b in batchList) b.Clear();
        Culled = 0;
        foreach (var r in MeshRenderer.Active)
        {
            if (!r.IsVisible) continue;
            if (r.FacesAwayFrom(camPos))
            {
                Culled++;
                continue;
            }
            var (centre, radius) = r.mesh!.BoundingSphere;
            var world4 = r.Transform.LocalToWorldMatrix;
            var worldCentre = Vector3.Transform(centre, world4);
            float worldRadius = radius * MaxScale(r);
            if (!Camera.SphereVisible(frustum, worldCentre, worldRadius) || !qualitySettings.WithinDrawDistance(worldCentre, worldRadius, camPos, camera.farClipPlane))
            {
                Culled++;
                continue;
            }
            float distanceSq = Vector3.DistanceSquared(worldCentre, camPos);
            var mesh = r.MeshAt(MathF.Max(0f, MathF.Sqrt(distanceSq) - worldRadius), quality.DetailScale);
            if (mesh is null || mesh.VertexCount == 0)
            {
                Culled++;
                continue;
            }
            r.DrawnFrames++;
            var item = new DrawItem(r, mesh, world4, worldCentre, worldRadius, distanceSq);
            if (r.material!.IsTransparent) { transparent.Add(item); continue; }
            if (r.castShadows && !r.isStatic && !shadowsThisFrame) contactShadows.Add(r);
            if (Batching && r.isStatic)
            {
                var key = (mesh, r.material);
                if (!batches.TryGetValue(key, out var batch))
                {
                    batches[key] = batch = new InstanceBatch();
                    batchList.Add(batch);
                }
                batch.Add(item);
                continue;
            }
            opaque.Add(item);
        }
        // A batch of one is an ordinary draw, which can take part in the near-to-far order.
        foreach (var b in batchList)
            if (b.Count == 1) opaque.Add(b.First);

        // Near to far, so the depth test spares the shading of what is hidden behind.
        opaque.Sort(static (a, b) => a.DistanceSq.CompareTo(b.DistanceSq));
        foreach (var item in opaque) Draw(item);
        foreach (var b in batchList)
        {
            if (b.Count < 2) continue;
            var m = b.First.Renderer.material!;
            int n = ChooseLights((b.Min + b.Max) / 2, Vector3.Distance(b.Min, b.Max) / 2);
            var p = Program(m, n, instanced: true);
            Prepare(p, m, n);
            if (instanceBuffer.Length < b.Count) instanceBuffer = new Matrix4x4[Math.Max(b.Count, instanceBuffer.Length * 2)];
            b.Transposed.CopyTo(instanceBuffer);
            Raylib.DrawMeshInstanced(cache.Get(b.First.Mesh), p.RlMaterial, instanceBuffer, b.Count);
            DrawCalls++;
            Sent(b.First.Mesh.TriangleCount * b.Count);
        }

        Rlgl.DrawRenderBatchActive();
        DrawSky(camera, screen);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(1);
        transparent.Sort(static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq));
        int floors = 0;
        if (settings.mirrorHeight is { } mirror)
        {
            DrawReflections(mirror);
            // The see-through floors go over their reflection before the contact shadows land on them.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var item in transparent)
                if (IsFloor(item, mirror)) { Draw(item); floors++; }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        if (quality.Shadows) DrawContactShadows(contactShadows);

        // Glass and other see-through surfaces, far to near, over the opaque scene.
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
            if (floors == 0 || !IsFloor(item, settings.mirrorHeight!.Value)) Draw(item);
        DrawParticles(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    static bool IsFloor(in DrawItem item, float mirror) =>
        item.Renderer.material!.Shader == ShaderKind.Standard && item.Centre.Y <= mirror + 0.02f;

    /// <summary>
    /// The moving meshes above a mirror floor, and the lamps of the hall, drawn upside down under it.
    /// Mirroring turns the winding over, so the other face is culled; the floor's own see-through
    /// material is drawn over them afterwards. Nothing opaque lies under the floor, so the depth
    /// test keeps the reflection behind everything above it.
    /// </summary>
    void DrawReflections(float height)
    {
        var flip = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, -height));
        foreach (var item in opaque)
        {
            var r = item.Renderer;
            if (item.Centre.Y + item.Radius < height) continue;
            if (r.isStatic && r.material!.Shader is not (ShaderKind.Emissive or ShaderKind.Neon)) continue;
            Draw(new DrawItem(r, item.Mesh, item.World * flip, Vector3.Transform(item.Centre, flip), item.Radius, item.DistanceSq));
        }
        Rlgl.DrawRenderBatchActive();
    }

    void Draw(in DrawItem item)
    {
        var m = item.Renderer.material!;
        int n = ChooseLights(item.Centre, item.Radius);
        var p = Program(m, n, instanced: false);
        Prepare(p, m, n);
        Raylib.DrawMesh(cache.Get(item.Mesh), p.RlMaterial, Matrix4x4.Transpose(item.World));
        DrawCalls++;
        Sent(item.Mesh.TriangleCount);
    }

    void Sent(int triangles)
    {
        Triangles += triangles;
        sinceFlush += triangles;
        if (FlushTriangles <= 0 || sinceFlush < FlushTriangles) return;
        sinceFlush = 0;
        GlFlush.Now();
    }

    static float MaxScale(MeshRenderer r)
    {
        var s = r.Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    void DrawParticles(Camera camera)
    {
        var emitters = ParticleEmitter.Active;
        if (emitters.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tex = cache.SoftSpot;
        foreach (var e in emitters)
        {
            if (e.ParticleCount == 0) continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(e.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in e.Particles)
            {
                var (size, color) = e.Look(p);
                var c = color.ToRaylib();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * size * 0.5f;
                var u = up * size * 0.5f;
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// The painter's ray: from a start point through an end point onto the body. While
/// <see cref="preview"/> is on it only shows where the picture would land; switching preview off
/// stamps the picture there once.
/// </summary>
public sealed class DecalRay : Component
{
    public DecalPainter? painter;
    public MeshRenderer? body;
    public Transform? from, to;
    /// <summary>Mirror both ends in the body's own x, for the painter on the other side.</summary>
    public bool mirrored;
    public bool preview = true;
    /// <summary>Shows the picture where it would land; optional.</summary>
    public MeshRenderer? marker;

    public Vector3? LastHit { get; private set; }
    public Vector3 LastNormal { get; private set; }
    public int Stamps { get; private set; }

    bool wasPreview = true;

    protected override void OnDisable()
    {
        marker?.GameObject.SetActive(false);
        wasPreview = preview;
    }

    protected override void LateUpdate() => Step();

    /// <summary>One frame of the ray: aims, moves the marker, and stamps on a preview-off edge.</summary>
    public void Step()
    {
        LastHit = null;
        if (body is not null && from is not null && to is not null)
        {
            var a = from.Position;
            var b = to.Position;
            if (mirrored)
            {
                a = Mirror(body.Transform, a);
                b = Mirror(body.Transform, b);
            }
            if (Cast(body, a, b - a, out var p, out var n))
            {
                LastHit = p;
                LastNormal = n;
            }
        }
        if (!preview && wasPreview && LastHit is { } hit && painter is not null && body is not null && painter.Paint(body, hit, LastNormal)) Stamps++;
        wasPreview = preview;
        ShowMarker();
    }

    void ShowMarker()
    {
        if (marker is null) return;
        bool show = preview && LastHit is not null && painter?.texture is not null;
        marker.GameObject.SetActive(show);
        if (!show) return;
        var n = Vector3.Normalize(LastNormal);
        marker.Transform.Position = LastHit!.Value + n * 0.015f;
        var up = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = MathEx.LookRotation(-n, up) * MathEx.Euler(0f, 0f, -(painter!.angle));
        marker.Transform.Rotation = turn;
        marker.Transform.LocalScale = new Vector3(painter.SizeMetres);
        marker.material?.SetTexture("_MainTex", painter.texture);
        marker.material?.SetColor("_Color", new ColorF(painter.color.R, painter.color.G, painter.color.B, 0.25f + 0.6f * painter.opacity));
    }

    public static Vector3 Mirror(Transform body, Vector3 world)
    {
        var l = body.InverseTransformPoint(world);
        return body.TransformPoint(new Vector3(-l.X, l.Y, l.Z));
    }

    /// <summary>The nearest front-facing hit of a ray on the body's mesh, in world space.</summary>
    public static bool Cast(MeshRenderer body, Vector3 origin, Vector3 direction, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var mesh = body.mesh;
        if (mesh is null || direction.LengthSquared() < 1e-12f) return false;
        var o = body.Transform.InverseTransformPoint(origin);
        var d = Vector3.Normalize(body.Transform.InverseTransformVector(direction));
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        float best = float.MaxValue;
        Vector3 bestN = default;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            Vector3 e1 = b - a, e2 = c - a;
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var tv = o - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < 0f || u + v > 1f) continue;
            float dist = Vector3.Dot(e2, q) * inv;
            if (dist <= 1e-5f || dist >= best) continue;
            var n = Vector3.Normalize(Vector3.Cross(e1, e2));
            if (Vector3.Dot(n, d) > 0f) n = -n;
            best = dist;
            bestN = n;
        }
        if (best == float.MaxValue) return false;
        point = body.Transform.TransformPoint(o + d * best);
        normal = Vector3.Normalize(body.Transform.TransformVector(bestN));
        return true;
    }
}

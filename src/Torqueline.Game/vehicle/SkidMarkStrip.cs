using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// The map's one skid mark renderer: a ring of sections shared by every wheel, drawn as one strip
/// mesh whose oldest sections are overwritten. Each section adds one quad from the previous section
/// of its track.
/// </summary>
public sealed class SkidMarkStrip : Component
{
    public const int MAX_MARKS = 2048;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 0.25f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;
    public const float MAX_OPACITY = 1.0f;

    public Material? material;

    readonly SkidMarkSection[] skidmarks = new SkidMarkSection[MAX_MARKS];
    readonly MeshData marksMesh = new() { Name = "SkidMarks", Dynamic = true };
    public int markIndex;
    bool meshUpdate;

    public IReadOnlyList<SkidMarkSection> Sections => skidmarks;
    public MeshData Mesh => marksMesh;

    protected override void Awake()
    {
        if (Transform.Position != Vector3.Zero || Transform.Rotation != Quaternion.Identity)
        {
            Log.Warning("Skid marks must sit at the world origin; moving them there");
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        for (int i = 0; i < MAX_MARKS; i++) skidmarks[i].LastIndex = -1;
        // Every section owns four vertices and two triangles; unused ones stay degenerate at the origin.
        for (int i = 0; i < MAX_MARKS * 4; i++) marksMesh.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, ColorF.Clear);
        for (int i = 0; i < MAX_MARKS * 6; i++) marksMesh.Indices.Add(0);
        var r = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        r.mesh = marksMesh;
        r.material ??= material ?? Material.Standard(new ColorF(1f, 1f, 1f, 0.99f), 0.05f);
        r.castShadows = false;
        SceneCarLoader.onReadyCar += OnReadyCar;
    }

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    /// <summary>The player's car gets marks: its four skid components draw into this strip.</summary>
    public void OnReadyCar(GameObject car)
    {
        foreach (var s in WheelSkid.EnsureOn(car)) s.skidmarksController = this;
    }

    /// <summary>
    /// Adds a section with <paramref name="color"/>'s alpha scaled by <paramref name="opacity"/>;
    /// returns its index, <paramref name="lastIndex"/> when too close to the previous one, or -1 for no mark.
    /// </summary>
    public int AddSkidMarkColor(Vector3 pos, Vector3 normal, float opacity, int lastIndex, Rgba32 color)
    {
        if (opacity > MAX_OPACITY) opacity = MAX_OPACITY;
        else if (opacity < 0f) return -1;
        color = color with { A = (byte)(color.A * opacity) };
        return AddSkidMark(pos, normal, color, lastIndex);
    }

    int AddSkidMark(Vector3 pos, Vector3 normal, Rgba32 color, int lastIndex)
    {
        if (color.A == 0) return -1;
        if (lastIndex > 0 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos) < MIN_SQR_DISTANCE) return lastIndex;

        var cur = new SkidMarkSection
        {
            Pos = pos + normal * GROUND_OFFSET,
            Normal = normal,
            Colour = color,
            LastIndex = lastIndex,
        };
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[lastIndex];
            var x = Vector3.Normalize(Vector3.Cross(cur.Pos - last.Pos, normal));
            float half = MARK_WIDTH * 0.5f;
            cur.Posl = cur.Pos + x * half;
            cur.Posr = cur.Pos - x * half;
            cur.Tangent = new Vector4(x, 1f);
            if (last.LastIndex == -1)
            {
                last.Tangent = cur.Tangent;
                last.Posl = cur.Pos + x * half;
                last.Posr = cur.Pos - x * half;
            }
        }
        int written = markIndex;
        skidmarks[written] = cur;
        UpdateSkidmarksMesh(written);
        markIndex = (markIndex + 1) % MAX_MARKS;
        return written;
    }

    void UpdateSkidmarksMesh(int index)
    {
        ref var cur = ref skidmarks[index];
        int v = index * 4, t = index * 6;
        var p = marksMesh.Positions;
        var n = marksMesh.Normals;
        var uv = marksMesh.UVs;
        var c = marksMesh.Colors;
        var tri = marksMesh.Indices;
        if (cur.LastIndex == -1)
        {
            // The first section of a track has no quad yet.
            for (int k = 0; k < 4; k++) p[v + k] = Vector3.Zero;
            for (int k = 0; k < 6; k++) tri[t + k] = v;
            meshUpdate = true;
            return;
        }
        ref var last = ref skidmarks[cur.LastIndex];
        p[v] = last.Posl; p[v + 1] = last.Posr; p[v + 2] = cur.Posl; p[v + 3] = cur.Posr;
        n[v] = last.Normal; n[v + 1] = last.Normal; n[v + 2] = cur.Normal; n[v + 3] = cur.Normal;
        var lc = last.Colour.ToColorF();
        var cc = cur.Colour.ToColorF();
        c[v] = lc; c[v + 1] = lc; c[v + 2] = cc; c[v + 3] = cc;
        uv[v] = new Vector2(0f, 0f); uv[v + 1] = new Vector2(1f, 0f); uv[v + 2] = new Vector2(0f, 1f); uv[v + 3] = new Vector2(1f, 1f);
        // Clockwise seen from above: front-left, front-right, back-right, back-left.
        tri[t] = v + 2; tri[t + 1] = v + 3; tri[t + 2] = v + 1;
        tri[t + 3] = v + 2; tri[t + 4] = v + 1; tri[t + 5] = v;
        meshUpdate = true;
    }

    protected override void LateUpdate()
    {
        if (!meshUpdate) return;
        meshUpdate = false;
        marksMesh.MarkChanged();
    }
}

using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Cars;

/// <summary>
/// The outer shape of a car from its blueprint: a side profile (bottom, hood, deck and roof lines)
/// and a plan outline lofted through rounded cross-sections, with the wheel arches cut out of the
/// sides. Each cell of the loft is given a part (paint, glass, lamp, grille…) from where it sits, so
/// lamps, grille, pillars and door lines follow the surface instead of being boxes stuck on it.
/// </summary>
internal sealed class CarShape
{
    /// <summary>What a cell of the surface is made of.</summary>
    public enum Part { Paint, Glass, Trim, Liner, Head, Tail, SignalLeft, SignalRight, Reverse }

    readonly CarBlueprint car;
    readonly float L, W, H, r;
    public readonly float Bottom, Belt, ScreenBase, RoofFront, RoofRear, RearBase;
    readonly float noseY, hoodY, deckY, tailY, noseP, tailP, tumble, arch, archInner, fenderRise;
    public readonly float LampY;
    readonly float cPillar;
    readonly bool fourDoors;

    public CarShape(CarBlueprint car)
    {
        this.car = car;
        L = car.Length; W = car.Width; H = car.Height; r = car.WheelRadius;
        Bottom = r * 0.75f;
        Belt = CarBody.BeltLine(car);
        var (rearF, frontF, _, screenF, rearScreenF) = CarBody.Cabin(car.Style);
        RoofFront = L * frontF;
        RoofRear = L * rearF;
        ScreenBase = L * (frontF + screenF);
        RearBase = L * (rearF - rearScreenF);
        arch = r * 1.14f;
        archInner = car.Track * 0.5f - r * 0.42f;
        LampY = Bottom + (Belt - Bottom) * 0.72f;
        var s = car.Style;
        // Heights of the nose, of the hood where it meets the screen, of the deck and of the tail.
        (noseY, hoodY, deckY, tailY, noseP, tailP, tumble, cPillar, fenderRise) = s switch
        {
            BodyStyle.Hatchback => (0.78f, 0.97f, 1.02f, 0.88f, 5f, 7f, 0.84f, 0.2f, 0.02f),
            BodyStyle.Estate => (0.76f, 0.97f, 1.0f, 0.9f, 5f, 8f, 0.85f, 0.12f, 0.02f),
            BodyStyle.Saloon => (0.76f, 0.96f, 1.02f, 0.9f, 5f, 6f, 0.8f, 0.0f, 0.02f),
            BodyStyle.Coupe => (0.74f, 0.95f, 1.0f, 0.88f, 4.5f, 6f, 0.78f, 0.05f, 0.04f),
            BodyStyle.Muscle => (0.86f, 0.98f, 1.02f, 0.92f, 7f, 8f, 0.76f, 0.02f, 0.03f),
            BodyStyle.Sports => (0.66f, 0.92f, 1.0f, 0.9f, 3.5f, 6f, 0.74f, 0.04f, 0.06f),
            BodyStyle.Supercar => (0.5f, 0.8f, 0.98f, 0.88f, 3f, 5f, 0.7f, 0.1f, 0.1f),
            BodyStyle.Suv => (0.84f, 0.97f, 1.02f, 0.92f, 6f, 8f, 0.88f, 0.12f, 0.03f),
            BodyStyle.Pickup => (0.88f, 0.98f, 1.0f, 0.98f, 7f, 10f, 0.88f, 0.04f, 0.03f),
            BodyStyle.Limousine => (0.84f, 0.98f, 1.02f, 0.92f, 7f, 7f, 0.84f, 0.26f, 0.01f),
            _ => (0.76f, 0.96f, 1f, 0.9f, 5f, 6f, 0.8f, 0.05f, 0.02f),
        };
        noseY = Bottom + (Belt - Bottom) * noseY;
        hoodY = Bottom + (Belt - Bottom) * hoodY;
        deckY = Bottom + (Belt - Bottom) * deckY;
        tailY = Bottom + (Belt - Bottom) * tailY;
        fourDoors = s is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Saloon or BodyStyle.Suv or BodyStyle.Limousine;
    }

    float WheelZ(int i) => i == 0 ? car.Wheelbase * 0.5f : -car.Wheelbase * 0.5f;

    /// <summary>Half width of the plan outline: a superellipse, blunter at the tail than at the nose.</summary>
    public float HalfWidth(float z)
    {
        float u = Math.Clamp(MathF.Abs(z) / (L * 0.5f), 0f, 1f);
        float p = z >= 0 ? noseP : tailP;
        return W * 0.5f * MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(u, p)), 1f / p);
    }

    /// <summary>z where the outline's half width is <paramref name="f"/> of the full one, on the front or rear end.</summary>
    float ZAtWidth(float f, bool front)
    {
        float p = front ? noseP : tailP;
        float u = MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(f, p)), 1f / p);
        return (front ? 1f : -1f) * u * L * 0.5f;
    }

    static float Smooth(float a, float b, float x)
    {
        if (MathF.Abs(b - a) < 1e-6f) return x < a ? 0f : 1f;
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The middle of the lower body's top: nose, hood, the belt under the glass, deck and tail.</summary>
    float TopCentre(float z)
    {
        float half = L * 0.5f;
        if (z >= ScreenBase)
        {
            // Hood falling towards the nose, rounding over at the front edge.
            float t = Math.Clamp((z - ScreenBase) / MathF.Max(0.01f, half - ScreenBase), 0f, 1f);
            float y = Lerp(Belt - 0.01f, hoodY, Smooth(0f, 0.25f, t));
            y = Lerp(y, noseY, t * t * t);
            return y - 0.06f * Smooth(0.9f, 1f, t);
        }
        if (z >= RearBase) return Belt;
        {
            float t = Math.Clamp((RearBase - z) / MathF.Max(0.01f, RearBase + half), 0f, 1f);
            float y = Lerp(Belt, deckY, Smooth(0f, 0.3f, t));
            y = Lerp(y, tailY, MathF.Pow(t, 4f));
            return y - 0.05f * Smooth(0.9f, 1f, t);
        }
    }

    /// <summary>Height of the body's top in the middle at z.</summary>
    public float TopAt(float z) => TopCentre(z);

    /// <summary>The top at the sides: fenders rise over the wheels where the hood is low.</summary>
    float TopSide(float z)
    {
        float y = TopCentre(z);
        for (int i = 0; i < 2; i++)
        {
            float dz = MathF.Abs(z - WheelZ(i)), reach = arch + 0.35f;
            if (dz >= reach) continue;
            float f = r + (arch + 0.07f + fenderRise) * MathF.Sqrt(1f - dz * dz / (reach * reach));
            y = MathF.Max(y, f);
        }
        return y;
    }

    float BottomAt(float z)
    {
        float half = L * 0.5f;
        float over = MathF.Abs(z) - (car.Wheelbase * 0.5f + arch);
        float end = half - (car.Wheelbase * 0.5f + arch);
        return Bottom + (end > 0.05f ? 0.1f * Smooth(0f, 1f, over / end) : 0f);
    }

    /// <summary>Height of the arch cut at z (the lowest point of the side there).</summary>
    float ArchAt(float z)
    {
        float y = 0f;
        for (int i = 0; i < 2; i++)
        {
            float dz = z - WheelZ(i);
            if (MathF.Abs(dz) < arch) y = MathF.Max(y, r + MathF.Sqrt(arch * arch - dz * dz));
        }
        return y;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Stations along the body: dense at the rounded ends and around the arches, a pair at each door line.</summary>
    List<float> BodyStations(bool full, out List<(float a, float b)> gaps)
    {
        var found = new List<(float a, float b)>();
        gaps = found;
        var z = new List<float>();
        float half = L * 0.5f;
        float[] fs = full ? new[] { 0f, 0.18f, 0.34f, 0.44f, 0.56f, 0.68f, 0.78f, 0.86f, 0.92f, 0.95f, 0.975f, 0.99f } : new[] { 0f, 0.7f, 0.95f };
        foreach (bool front in new[] { true, false })
            foreach (var f in fs) z.Add(ZAtWidth(f, front));
        if (full)
        {
            for (float x = -half + 0.1f; x < half - 0.1f; x += 0.2f) z.Add(x);
            for (int i = 0; i < 2; i++)
                for (int k = -4; k <= 4; k++) z.Add(WheelZ(i) + arch * MathF.Sin(k * MathF.PI / 8f));
            void Gap(float at) { z.Add(at); z.Add(at + 0.014f); found.Add((at, at + 0.014f)); }
            float doorFront = MathF.Min(ScreenBase - 0.05f, WheelZ(0) - arch - 0.12f);
            float doorRear = MathF.Max(RoofRear + 0.08f, WheelZ(1) + arch + 0.1f);
            Gap(doorFront);
            Gap(doorRear);
            if (fourDoors) Gap((doorFront + doorRear) * 0.5f - 0.05f);
        }
        else
        {
            z.Add(ScreenBase); z.Add(RearBase); z.Add(0f);
            z.Add(WheelZ(0)); z.Add(WheelZ(1));
        }
        z.Sort();
        var clean = new List<float>();
        foreach (var v in z)
            if (clean.Count == 0 || v - clean[^1] > 1e-7f) clean.Add(Math.Clamp(v, -half, half));
        return clean;
    }

    /// <summary>The right half of the lower body's section at z, from the bottom middle to the top middle.</summary>
    List<Vector2> BodySection(float z, bool full, float[] levels)
    {
        var pts = new List<Vector2>();
        float hw = HalfWidth(z);
        float yb = BottomAt(z), yc = TopCentre(z), ys = MathF.Max(TopSide(z), yc);
        float bev = MathF.Min(0.05f, hw * 0.3f);
        float rc = MathF.Min(MathF.Min(0.1f, hw * 0.45f), (ys - yb) * 0.3f);
        pts.Add(new Vector2(0f, yb));
        if (full)
        {
            float ya = Math.Clamp(ArchAt(z), yb, ys - rc - 0.08f);
            float xi = MathF.Min(archInner, hw - bev);
            pts.Add(new Vector2(xi, yb));
            pts.Add(new Vector2(xi, ya));
            pts.Add(new Vector2(hw - bev, ya));
            pts.Add(new Vector2(hw, ya + bev));
            // The side from the sill to the shoulder at fixed heights, so lamps and lines fall on rows.
            foreach (var level in levels)
            {
                float y = Math.Clamp(level, ya + bev, ys - rc);
                float k = Math.Clamp((y - yb) / MathF.Max(0.01f, ys - yb), 0f, 1f);
                // A little tuck at the sill and lean at the shoulder.
                float x = hw * (1f - 0.025f * (1f - k) * (1f - k) - 0.03f * k * k * k);
                pts.Add(new Vector2(x, y));
            }
            float xs = hw * 0.97f;
            for (int i = 1; i <= 3; i++)
            {
                float a = i / 3f * MathF.PI * 0.5f;
                pts.Add(new Vector2(xs - rc + rc * MathF.Cos(a), ys - rc + rc * MathF.Sin(a)));
            }
            for (int i = 1; i <= 4; i++)
            {
                float x = (xs - rc) * (1f - i / 4f);
                float t = Smooth(xs - rc, (xs - rc) * 0.5f, x);
                pts.Add(new Vector2(x, Lerp(ys, yc, t) + 0.015f * (1f - x / MathF.Max(0.01f, xs))));
            }
        }
        else
        {
            pts.Add(new Vector2(hw - bev, yb));
            pts.Add(new Vector2(hw, yb + bev));
            pts.Add(new Vector2(hw, ys - rc));
            pts.Add(new Vector2(hw - rc, ys));
            pts.Add(new Vector2(0f, yc));
        }
        return pts;
    }

    /// <summary>Stations of the glasshouse: screen, roof with its pillars, rear screen.</summary>
    List<float> GlassStations(bool full, out (float a, float b) bPillar)
    {
        var z = new List<float>();
        int n = full ? 6 : 2;
        for (int i = 0; i <= n; i++) z.Add(Lerp(RoofFront, ScreenBase, i / (float)n));
        for (int i = 0; i <= n; i++) z.Add(Lerp(RearBase, RoofRear, i / (float)n));
        float mid = Lerp(RoofRear, RoofFront, fourDoors ? 0.42f : 0.3f);
        bPillar = (mid - 0.045f, mid + 0.045f);
        if (full)
        {
            int m = Math.Max(2, (int)((RoofFront - RoofRear) / 0.25f));
            for (int i = 1; i < m; i++) z.Add(Lerp(RoofRear, RoofFront, i / (float)m));
            if (!fourDoors && car.Style is not (BodyStyle.Pickup or BodyStyle.Supercar)) bPillar = (RoofRear + cPillar * L * 0.2f, RoofRear + cPillar * L * 0.2f);
            z.Add(bPillar.a); z.Add(bPillar.b);
        }
        z.Sort();
        var clean = new List<float>();
        foreach (var v in z) if (clean.Count == 0 || v - clean[^1] > 0.004f) clean.Add(v);
        return clean;
    }

    float RoofY(float z)
    {
        if (z >= RoofFront)
        {
            // The screen bows out a little: steep near its foot, rounding into the roof.
            float t = Math.Clamp((z - RoofFront) / MathF.Max(0.01f, ScreenBase - RoofFront), 0f, 1f);
            return Lerp(H, Belt - 0.02f, MathF.Pow(t, 1.35f));
        }
        if (z <= RoofRear)
        {
            float t = Math.Clamp((RoofRear - z) / MathF.Max(0.01f, RoofRear - RearBase), 0f, 1f);
            float foot = car.Style is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Suv ? Belt : TopCentre(RearBase);
            return Lerp(H, foot - 0.02f, MathF.Pow(t, 1.25f));
        }
        float m = (z - RoofRear) / MathF.Max(0.01f, RoofFront - RoofRear);
        return H - 0.02f + 0.02f * MathF.Sin(m * MathF.PI);
    }

    List<Vector2> GlassSection(float z, bool full)
    {
        float hw = HalfWidth(z) * 0.955f, top = RoofY(z);
        float h = MathF.Max(0.001f, top - (Belt - 0.02f));
        float xt = hw * tumble;
        float rc = MathF.Min(0.07f, h * 0.4f);
        // Heights only rise round the section, so it never folds over where the screens meet the body.
        float sill = MathF.Min(Belt + 0.015f, Belt - 0.02f + h * 0.5f);
        var pts = new List<Vector2> { new(hw, Belt - 0.02f), new(hw - 0.005f, sill) };
        if (full) pts.Add(new Vector2(Lerp(hw, xt, 0.5f), Lerp(sill, top - rc, 0.5f)));
        pts.Add(new Vector2(xt, top - rc));
        if (full)
            for (int i = 1; i <= 2; i++)
            {
                float a = i / 3f * MathF.PI * 0.5f;
                pts.Add(new Vector2(xt - rc + rc * MathF.Cos(a), top - rc + rc * MathF.Sin(a)));
            }
        pts.Add(new Vector2(xt - rc, top));
        if (full) pts.Add(new Vector2((xt - rc) * 0.5f, top + 0.012f));
        pts.Add(new Vector2(0f, top + 0.018f));
        return pts;
    }

    /// <summary>Meshes by part for the whole outer shell; the coarse one is the far stand-in's.</summary>
    public Dictionary<Part, MeshData> Build(bool full)
    {
        var meshes = new Dictionary<Part, MeshData>();
        MeshData Of(Part p) => meshes.TryGetValue(p, out var m) ? m : meshes[p] = new MeshData { Name = p.ToString() };

        // Lower body.
        var stations = BodyStations(full, out var gaps);
        var levels = new List<float>();
        for (float y = Bottom + 0.05f; y < Belt + 0.3f; y += 0.15f) levels.Add(y);
        float lampHi = MathF.Min(LampY + 0.06f, noseY - 0.17f), lampLo = lampHi - 0.11f;
        float tailHi = MathF.Min(LampY + 0.07f, tailY - 0.16f), tailLo = tailHi - 0.1f;
        foreach (var y in new[] { lampLo, lampHi, lampLo - 0.055f, tailLo, tailHi, tailLo - 0.05f, Bottom + 0.16f }) levels.Add(y);
        levels.Sort();
        var ring = stations.Select(z => BodySection(z, full, levels.ToArray())).ToList();
        int jStep = full ? 2 : -1; // index of the arch's inner wall segment
        Loft(stations, ring, (c, n, i, j) =>
        {
            if (!full) return n.Y < -0.6f ? Part.Trim : Part.Paint;
            float ax = MathF.Abs(c.X);
            if (j == 0 && n.Y < -0.6f) return Part.Trim;
            if (j == 1 || (j == jStep && MathF.Abs(n.X) < 0.3f)) return Part.Liner;
            if (n.Z > 0.45f && c.Z > 0f)
            {
                if (c.Y >= lampLo && c.Y <= lampHi && ax > W * 0.2f && ax < W * 0.47f) return Part.Head;
                if (c.Y >= lampLo - 0.055f && c.Y < lampLo && ax > W * 0.3f && ax < W * 0.46f) return c.X < 0 ? Part.SignalLeft : Part.SignalRight;
                if (c.Y >= Bottom + 0.16f && c.Y <= lampHi && ax < W * 0.19f) return Part.Trim;
                if (c.Y < Bottom + 0.16f && ax < W * 0.36f) return Part.Trim;
            }
            if (n.Z < -0.45f && c.Z < 0f)
            {
                if (c.Y >= tailLo && c.Y <= tailHi && ax > W * 0.25f && ax < W * 0.48f) return Part.Tail;
                if (c.Y >= tailLo && c.Y <= tailHi && ax > W * 0.1f && ax <= W * 0.25f) return Part.Reverse;
                if (c.Y >= tailLo - 0.05f && c.Y < tailLo && ax > W * 0.3f && ax < W * 0.46f) return c.X < 0 ? Part.SignalLeft : Part.SignalRight;
                if (c.Y < Bottom + 0.16f) return Part.Trim;
            }
            if (MathF.Abs(n.X) > 0.55f && c.Y < Belt - 0.04f && c.Y > BottomAt(c.Z) + 0.06f)
                foreach (var (a, b) in gaps)
                    if (c.Z > a && c.Z < b) return Part.Trim;
            if (car.Style == BodyStyle.Pickup && n.Y > 0.7f && c.Z < RearBase - 0.06f && c.Z > -L * 0.5f + 0.12f && ax < HalfWidth(c.Z) - 0.09f) return Part.Trim;
            return Part.Paint;
        }, Of);

        // Glasshouse: glass with painted roof and pillars and a dark sill.
        var gStations = GlassStations(full, out var bPillar);
        var gRing = gStations.Select(z => GlassSection(z, full)).ToList();
        int corner = 3; // first segment of the roof corner
        int roofFrom = full ? 6 : 3;
        Loft(gStations, gRing, (c, n, i, j) =>
        {
            bool inRoof = c.Z <= RoofFront + 0.03f && c.Z >= RoofRear - 0.03f;
            if (j >= roofFrom) return inRoof ? Part.Paint : Part.Glass;
            if (!full) return Part.Glass;
            if (j == 0) return Part.Trim;
            if (j >= corner) return Part.Paint;
            if (c.Z > bPillar.a && c.Z < bPillar.b) return Part.Paint;
            if (c.Z < RoofRear + cPillar * L * 0.2f && !(car.Style is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Suv && c.Z > RoofRear)) return Part.Paint;
            if (c.Z < RoofRear && car.Style is not (BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Suv or BodyStyle.Pickup)) return Part.Paint;
            return Part.Glass;
        }, Of);
        return meshes;
    }

    /// <summary>
    /// Lofts right-half sections through the stations, mirrors them to the left, and emits every
    /// cell into the mesh of its part. Normals are smoothed over the grid, so one part's cells flow
    /// into the next without a visible crease.
    /// </summary>
    static void Loft(List<float> stations, List<List<Vector2>> rings, Func<Vector3, Vector3, int, int, Part> partOf, Func<Part, MeshData> mesh)
    {
        int ns = stations.Count, nr = rings[0].Count;
        var p = new Vector3[ns, nr];
        for (int i = 0; i < ns; i++)
            for (int j = 0; j < nr; j++) p[i, j] = new Vector3(rings[i][j].X, rings[i][j].Y, stations[i]);
        var axis = new Vector3[ns];
        for (int i = 0; i < ns; i++)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int j = 0; j < nr; j++) { lo = MathF.Min(lo, p[i, j].Y); hi = MathF.Max(hi, p[i, j].Y); }
            axis[i] = new Vector3(0f, (lo + hi) * 0.5f, stations[i]);
        }
        // Cell normals, facing away from the body's axis; the axis stops short of the ends, so the
        // nose and tail faces point outwards along it.
        float inset = MathF.Min(0.6f, (stations[^1] - stations[0]) * 0.5f);
        float zLo = stations[0] + inset, zHi = stations[^1] - inset;
        var cellN = new Vector3[ns - 1, nr - 1];
        var normals = new Vector3[ns, nr];
        for (int i = 0; i + 1 < ns; i++)
            for (int j = 0; j + 1 < nr; j++)
            {
                var a = p[i, j]; var b = p[i + 1, j]; var c = p[i + 1, j + 1]; var d = p[i, j + 1];
                var n = Vector3.Cross(c - a, d - b);
                var centre = (a + b + c + d) * 0.25f;
                var from = new Vector3(0f, (axis[i].Y + axis[i + 1].Y) * 0.5f, Math.Clamp(centre.Z, zLo, zHi));
                if (Vector3.Dot(n, centre - from) < 0f) n = -n;
                cellN[i, j] = n;
                normals[i, j] += n; normals[i + 1, j] += n; normals[i + 1, j + 1] += n; normals[i, j + 1] += n;
            }
        for (int i = 0; i < ns; i++)
            for (int j = 0; j < nr; j++)
            {
                var n = normals[i, j];
                // The middle seam faces straight up or down, so both halves meet without a crease.
                if (p[i, j].X < 1e-4f && (j == 0 || j == nr - 1)) n.X = 0f;
                normals[i, j] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        for (int i = 0; i + 1 < ns; i++)
            for (int j = 0; j + 1 < nr; j++)
            {
                var n = cellN[i, j];
                if (n.LengthSquared() < 1e-10f) continue;
                n = Vector3.Normalize(n);
                var centre = (p[i, j] + p[i + 1, j] + p[i + 1, j + 1] + p[i, j + 1]) * 0.25f;
                foreach (float side in new[] { 1f, -1f })
                {
                    var flip = new Vector3(side, 1f, 1f);
                    var m = mesh(partOf(centre * flip, n * flip, i, j));
                    int V(int a, int b) => m.AddVertex(p[a, b] * flip, Vector3.Normalize(normals[a, b] * flip), Vector2.Zero);
                    int v0 = V(i, j), v1 = V(i + 1, j), v2 = V(i + 1, j + 1), v3 = V(i, j + 1);
                    Tri(m, v0, v1, v2, n * flip);
                    Tri(m, v0, v2, v3, n * flip);
                }
            }
    }

    /// <summary>A triangle wound so its front faces <paramref name="outward"/> (fronts are clockwise to the eye).</summary>
    internal static void Tri(MeshData m, int a, int b, int c, Vector3 outward)
    {
        var pa = m.Positions[a];
        var n = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) >= 0f) m.AddTriangle(a, b, c);
        else m.AddTriangle(a, c, b);
    }

    /// <summary>
    /// A surface of revolution about the X axis: the profile's points are (radius, x). Normals come
    /// from the profile turned a quarter, pointing to the side <paramref name="outside"/> picks.
    /// </summary>
    internal static MeshData Lathe(IReadOnlyList<Vector2> profile, int sides, float side = 1f, Func<int, int, float>? radiusScale = null)
    {
        var m = new MeshData { Name = "Lathe" };
        int np = profile.Count;
        var pn = new Vector2[np];
        for (int k = 0; k < np; k++)
        {
            var a = profile[Math.Max(0, k - 1)];
            var b = profile[Math.Min(np - 1, k + 1)];
            var t = b - a;
            // The profile runs so that its outside is on the left of the direction of travel.
            var n = new Vector2(t.Y, -t.X);
            pn[k] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        int Vert(int k, int s)
        {
            float ang = s * MathF.Tau / sides;
            float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
            float rr = profile[k].X * (radiusScale?.Invoke(k, s) ?? 1f);
            var pos = new Vector3(profile[k].Y * side, rr * cs, rr * sn);
            var nor = new Vector3(pn[k].Y * side, pn[k].X * cs, pn[k].X * sn);
            return m.AddVertex(pos, nor, new Vector2(s / (float)sides, k / (float)(np - 1)));
        }
        var idx = new int[np, sides + 1];
        for (int k = 0; k < np; k++)
            for (int s = 0; s <= sides; s++) idx[k, s] = Vert(k, s % sides);
        for (int k = 0; k + 1 < np; k++)
            for (int s = 0; s < sides; s++)
            {
                int a = idx[k, s], b = idx[k + 1, s], c = idx[k + 1, s + 1], d = idx[k, s + 1];
                var outward = m.Normals[a] + m.Normals[b] + m.Normals[c] + m.Normals[d];
                Tri(m, a, b, c, outward);
                Tri(m, a, c, d, outward);
            }
        m.MarkChanged();
        return m;
    }
}

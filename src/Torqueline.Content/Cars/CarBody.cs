using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Cars;

/// <summary>
/// Procedural body of a car from its proportions: a rounded lower body, a glass cabin with sloped
/// front and rear screens under a painted roof, bumpers, grille, lamps, mirrors, plate, an
/// under-body neon projector, and per style a pickup bed or a rear wing. Wheels get tyres, spoked
/// rims and brake callipers.
/// </summary>
public static class CarBody
{
    /// <summary>Cabin placement by style, as fractions of the length from the middle: rear end, front end, roof height share.</summary>
    internal static (float rear, float front, float roof, float screen, float rearScreen) Cabin(BodyStyle s) => s switch
    {
        BodyStyle.Hatchback => (-0.3f, 0.08f, 1f, 0.16f, 0.15f),
        BodyStyle.Estate => (-0.45f, 0.1f, 1f, 0.15f, 0.03f),
        BodyStyle.Saloon => (-0.24f, 0.12f, 1f, 0.15f, 0.11f),
        BodyStyle.Coupe => (-0.22f, 0.08f, 1f, 0.16f, 0.14f),
        BodyStyle.Muscle => (-0.26f, 0.02f, 1f, 0.14f, 0.14f),
        BodyStyle.Sports => (-0.2f, 0.02f, 1f, 0.15f, 0.16f),
        BodyStyle.Supercar => (-0.16f, 0.16f, 1f, 0.2f, 0.18f),
        BodyStyle.Suv => (-0.4f, 0.14f, 1f, 0.12f, 0.06f),
        BodyStyle.Pickup => (-0.06f, 0.22f, 1f, 0.12f, 0.02f),
        BodyStyle.Limousine => (-0.3f, 0.12f, 1f, 0.12f, 0.06f),
        _ => (-0.25f, 0.1f, 1f, 0.15f, 0.1f),
    };

    /// <summary>Height of the top of the lower body, where the glass starts.</summary>
    internal static float BeltLine(CarBlueprint car)
    {
        float H = car.Height, r = car.WheelRadius;
        bool low = car.Style is BodyStyle.Supercar or BodyStyle.Sports;
        float belt = MathF.Max(r * 0.75f + 0.32f, H * (low ? 0.66f : car.Style is BodyStyle.Suv or BodyStyle.Pickup ? 0.62f : 0.6f));
        return MathF.Max(belt, 2f * r + 0.16f);
    }

    /// <summary>A soft fan on the ground, widening from the bumper and fading out 30 m ahead.</summary>
    static MeshData BeamMesh()
    {
        var m = new MeshData { Name = "HeadlightBeam" };
        const int rows = 6, cols = 6;
        for (int i = 0; i <= rows; i++)
        {
            float t = i / (float)rows, z = 0.6f + t * 29.4f, half = 0.8f + t * 5.2f;
            for (int j = 0; j <= cols; j++)
            {
                float u = j / (float)cols * 2f - 1f;
                // Brightest a few metres out and in the middle, nothing at the rim.
                float along = MathF.Min(1f, t * 5f) * MathF.Min(1f, (1f - t) * 2.2f);
                float across = 1f - u * u;
                m.AddVertex(new Vector3(u * half, 0f, z), Vector3.UnitY, Vector2.Zero, new ColorF(1f, 1f, 1f, 0.8f * along * across));
            }
        }
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = i * (cols + 1) + j, b = a + 1, c = a + cols + 1, d = c + 1;
                m.AddTriangle(a, c, b);
                m.AddTriangle(b, c, d);
            }
        return m;
    }

    /// <summary>Metres from the camera beyond which bodywork is drawn in plain boxes and small wheel parts not at all (at Medium).</summary>
    public const float FarDistance = 30f;

    public static void Build(GameObject root, CarBlueprint car)
    {
        var paint = Material.CarPaint(car.Paint, ColorF.Lerp(car.Paint, ColorF.Black, 0.35f), 0.65f, 0.85f);
        var glass = Material.Glass(new ColorF(0.05f, 0.07f, 0.1f, 0.78f));
        var trim = Material.Standard(ColorF.FromHex("#141416"), 0.2f);
        var chrome = Material.Standard(ColorF.FromHex("#C9CED8"), 0.9f, 0.9f);
        var head = Material.Emissive(new ColorF(1.4f, 1.35f, 1.2f));
        // Tail lamps glow dimly; braking brightens them. Indicators and reversing lamps are dark until lit.
        var tail = Material.Emissive(new ColorF(0.45f, 0.03f, 0.02f));
        var signalLeft = Material.Emissive(new ColorF(0.12f, 0.05f, 0f));
        var signalRight = Material.Emissive(new ColorF(0.12f, 0.05f, 0f));
        var reverse = Material.Emissive(new ColorF(0.1f, 0.1f, 0.1f));
        // The lenses' own colour, seen where they catch the light while unlit.
        tail.SetColor("_Color", ColorF.FromHex("#4A0A08"));
        reverse.SetColor("_Color", ColorF.FromHex("#3A3A3E"));
        signalLeft.SetColor("_Color", ColorF.FromHex("#4A2A08"));
        signalRight.SetColor("_Color", ColorF.FromHex("#4A2A08"));
        var neonMat = Material.Neon(ColorF.FromHex("#19E6FF"), 1.2f);
        var liner = Material.Standard(ColorF.FromHex("#0B0B0C"), 0.1f);
        var plateMat = Material.Standard(ColorF.FromHex("#F4F4EE"), 0.4f);

        float L = car.Length, W = car.Width, r = car.WheelRadius;
        var shape = new CarShape(car);
        float bottom = shape.Bottom, belt = shape.Belt;
        Material Of(CarShape.Part p) => p switch
        {
            CarShape.Part.Paint => paint, CarShape.Part.Glass => glass, CarShape.Part.Trim => trim, CarShape.Part.Liner => liner,
            CarShape.Part.Head => head, CarShape.Part.Tail => tail, CarShape.Part.SignalLeft => signalLeft,
            CarShape.Part.SignalRight => signalRight, _ => reverse,
        };

        // The full body, and for the distance the same outline from a handful of sections.
        var batches = new List<(string name, Material material, bool shadow, List<(MeshData, Matrix4x4)> parts, List<(MeshData, Matrix4x4)> far)>();
        (string name, Material material, bool shadow, List<(MeshData, Matrix4x4)> parts, List<(MeshData, Matrix4x4)> far) Batch(Material material)
        {
            var batch = batches.FirstOrDefault(x => x.material == material);
            if (batch.parts is null) { batch = (BatchName(material), material, material == paint, new(), new()); batches.Add(batch); }
            return batch;
        }
        string BatchName(Material m) => m == paint ? "Body" : m == glass ? "Glass" : m == head ? "HeadLightLed" : m == tail ? "TailLights" : m == chrome ? "Chrome" : m == neonMat ? "Neon" : m == trim ? "Trim"
            : m == signalLeft ? "LeftSignal" : m == signalRight ? "RightSignal" : m == reverse ? "ReverseLight" : "ArchLiners";
        // A small part: drawn as it is up close, as its box from afar.
        void Add(MeshData mesh, Material material, Vector3 at, Quaternion? turn = null, bool far = true)
        {
            var b = Batch(material);
            var m = Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);
            b.parts.Add((mesh, m));
            if (!far) return;
            var (lo, hi) = mesh.Bounds();
            b.far.Add((MeshFactory.Box(hi - lo), Matrix4x4.CreateTranslation((lo + hi) * 0.5f) * m));
        }
        // Paint first: the body is the first renderer, as the customization expects.
        Batch(paint);
        var shell = shape.Build(full: true);
        foreach (var (part, mesh) in shell) Batch(Of(part)).parts.Add((mesh, Matrix4x4.Identity));
        // Every lamp the car's lights switch must exist: a style whose surface missed one gets it as a small lens.
        foreach (float side in new[] { -1f, 1f })
        {
            var lens = MeshFactory.RoundedBox(new Vector3(W * 0.09f, 0.05f, 0.04f), 0.015f, 1);
            if (!shell.ContainsKey(CarShape.Part.Head)) Add(MeshFactory.RoundedBox(new Vector3(W * 0.2f, 0.08f, 0.05f), 0.02f, 1), head, new Vector3(side * W * 0.34f, shape.LampY, L * 0.5f - 0.01f));
            if (!shell.ContainsKey(CarShape.Part.Tail)) Add(MeshFactory.RoundedBox(new Vector3(W * 0.2f, 0.08f, 0.05f), 0.02f, 1), tail, new Vector3(side * W * 0.35f, shape.LampY, -L * 0.5f + 0.01f));
            if (!shell.ContainsKey(side < 0 ? CarShape.Part.SignalLeft : CarShape.Part.SignalRight)) Add(lens, side < 0 ? signalLeft : signalRight, new Vector3(side * W * 0.4f, shape.LampY - 0.08f, -L * 0.5f + 0.01f));
            if (!shell.ContainsKey(CarShape.Part.Reverse)) Add(lens, reverse, new Vector3(side * W * 0.19f, shape.LampY - 0.04f, -L * 0.5f + 0.01f));
        }
        foreach (var (part, mesh) in shape.Build(full: false)) Batch(Of(part)).far.Add((mesh, Matrix4x4.Identity));

        float cz1 = shape.RoofFront;
        foreach (float side in new[] { -1f, 1f })
        {
            // Mirror on a short stalk at the foot of the A pillar, its glass facing back.
            float mz = MathF.Min(cz1 + (shape.ScreenBase - cz1) * 0.55f, shape.ScreenBase - 0.06f);
            float mx = shape.HalfWidth(mz) * 0.93f;
            Add(MeshFactory.RoundedBox(new Vector3(0.19f, 0.11f, 0.09f), 0.04f, 1), paint, new Vector3(side * (mx + 0.1f), belt + 0.1f, mz), MathEx.Euler(0f, side * -8f, 0f));
            Add(MeshFactory.Box(new Vector3(0.12f, 0.03f, 0.05f)), trim, new Vector3(side * (mx + 0.03f), belt + 0.05f, mz), far: false);
            Add(MeshFactory.Box(new Vector3(0.15f, 0.08f, 0.01f)), chrome, new Vector3(side * (mx + 0.1f), belt + 0.1f, mz - 0.048f), far: false);
            // Door handles sit on the skin just below the belt.
            foreach (float hz in DoorHandles(car, shape))
                Add(MeshFactory.Box(new Vector3(0.025f, 0.03f, 0.15f)), chrome, new Vector3(side * (shape.HalfWidth(hz) - 0.005f), belt - 0.09f, hz), far: false);
        }
        {
            var plate = root.CreateChild("Plate", new Vector3(0f, bottom + (belt - bottom) * 0.36f, -L * 0.5f - 0.012f));
            Far(Part(plate, "PlateBoard", MeshFactory.Box(new Vector3(0.52f, 0.12f, 0.02f)), plateMat, Vector3.Zero), null);
        }

        // The neon projector lights the ground under the car.
        Add(MeshFactory.Box(new Vector3(W * 0.86f, 0.03f, L * 0.8f)), neonMat, new Vector3(0f, bottom * 0.5f, 0f));
        Spoiler(car, shape, paint, trim, Add);

        // Meshes built from parts are merged per material; a material the far outline lacks draws nothing far away.
        var bodywork = root.CreateChild("Bodywork");
        foreach (var (name, material, shadow, parts, far) in batches)
        {
            if (parts.Count == 0) continue;
            var merged = MeshFactory.Merge(parts);
            merged.Name = car.CarName + "." + name;
            var renderer = Part(bodywork, name, merged, material, Vector3.Zero, shadow);
            renderer.farMesh = MeshFactory.Merge(far);
            renderer.farDistance = FarDistance;
        }

        // One renderer per material, named for the customization screens: "Body" takes the paint,
        // "Glass" the tint, "HeadLightLed" the headlight colour and "Neon" the underglow.
        // Two headlight beams, switched by the car's lamps.
        foreach (float side in new[] { -1f, 1f })
            root.CreateChild(side < 0 ? "FrontLight1" : "FrontLight2", new Vector3(side * W * 0.34f, shape.LampY, L * 0.5f + 0.05f)).AddComponent<Light>(l =>
            {
                l.type = LightType.Spot;
                l.range = 38f;
                l.spotAngle = 62f;
                l.intensity = 5f;
                l.color = new ColorF(1f, 0.95f, 0.85f);
            }).GameObject.SetActive(false);

        // The beams' glow on the road ahead: lamps light per corner below High, which a road of few
        // large triangles would never show.
        // Just above the road (the body settles a little on its springs).
        var beam = root.CreateChild("HeadlightBeam", new Vector3(0f, 0.12f, L * 0.5f));
        Far(MeshRenderer.AddTo(beam, BeamMesh(), Material.Unlit(new ColorF(1f, 0.95f, 0.82f, 0.99f)), castShadows: false), null);
        beam.SetActive(false);
    }

    /// <summary>Where the door handles go: one per door, near its rear edge.</summary>
    static IEnumerable<float> DoorHandles(CarBlueprint car, CarShape shape)
    {
        float front = MathF.Min(shape.ScreenBase - 0.05f, car.Wheelbase * 0.5f - car.WheelRadius * 1.14f - 0.12f);
        float rear = MathF.Max(shape.RoofRear + 0.08f, -car.Wheelbase * 0.5f + car.WheelRadius * 1.14f + 0.1f);
        bool four = car.Style is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Saloon or BodyStyle.Suv or BodyStyle.Limousine;
        float mid = (front + rear) * 0.5f - 0.05f;
        yield return (four ? mid : rear) + 0.16f;
        if (four) yield return rear + 0.16f;
    }

    /// <summary>
    /// The rear spoiler of the body style: a wing on posts for sports and supercars, a roof spoiler
    /// over the hatch of hatchbacks, estates and SUVs, a lip on the boot of saloons and coupes.
    /// </summary>
    static void Spoiler(CarBlueprint car, CarShape shape, Material paint, Material trim, Action<MeshData, Material, Vector3, Quaternion?, bool> add)
    {
        float L = car.Length, W = car.Width;
        switch (car.Style)
        {
            case BodyStyle.Sports or BodyStyle.Supercar:
            {
                float wingY = shape.Belt + (car.Style == BodyStyle.Supercar ? 0.2f : 0.16f);
                float wz = -L * 0.45f;
                add(WingMesh(W * 0.9f, 0.3f, 0.035f), trim, new Vector3(0f, wingY, wz), MathEx.Euler(-6f, 0f, 0f), true);
                foreach (float side in new[] { -1f, 1f })
                {
                    add(MeshFactory.RoundedBox(new Vector3(0.02f, 0.16f, 0.34f), 0.008f, 1), trim, new Vector3(side * W * 0.45f, wingY + 0.02f, wz), null, false);
                    add(MeshFactory.RoundedBox(new Vector3(0.035f, 0.2f, 0.09f), 0.012f, 1), trim, new Vector3(side * W * 0.26f, wingY - 0.1f, wz + 0.02f), MathEx.Euler(-12f, 0f, 0f), true);
                }
                break;
            }
            case BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Suv:
            {
                float z = shape.RoofRear - 0.02f;
                add(WingMesh(shape.HalfWidth(z) * 1.5f, 0.2f, 0.04f), paint, new Vector3(0f, car.Height + 0.005f, z - 0.04f), MathEx.Euler(8f, 0f, 0f), true);
                break;
            }
            case BodyStyle.Saloon or BodyStyle.Coupe or BodyStyle.Muscle:
            {
                float z = -L * 0.5f + 0.1f;
                float y = shape.TopAt(z);
                add(WingMesh(shape.HalfWidth(z) * 1.7f, 0.1f, 0.03f), paint, new Vector3(0f, y + 0.01f, z), MathEx.Euler(-14f, 0f, 0f), true);
                break;
            }
        }
    }

    /// <summary>An aerofoil-like slab: a rounded leading edge thinning to the trailing one, along X.</summary>
    static MeshData WingMesh(float span, float chord, float thick)
    {
        var m = MeshFactory.RoundedBox(new Vector3(span, thick, chord), thick * 0.45f, 2);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            // Thin towards the trailing (rear, -Z) edge and bow down at the tips.
            float t = Math.Clamp(0.5f - p.Z / chord, 0f, 1f);
            float tip = p.X / (span * 0.5f);
            m.Positions[i] = new Vector3(p.X, p.Y * (1f - 0.55f * t) - 0.015f * tip * tip, p.Z);
        }
        m.MarkChanged();
        return m;
    }


    /// <summary>The rim designs the customization offers, in its order.</summary>
    public enum RimStyle { FiveSpoke, Mesh, Dish }

    sealed record WheelSet(MeshData Tyre, MeshData Rim, MeshData RimBack, MeshData Calliper, MeshData FarTyre, MeshData FarRim);

    static readonly Dictionary<(float radius, bool left), WheelSet> wheelMeshes = new();
    static readonly Dictionary<(float radius, float width, bool left, RimStyle style), MeshData> rimMeshes = new();
    static readonly Dictionary<(float radius, float width), MeshData> tyreMeshes = new();
    static readonly object wheelGate = new();

    static Matrix4x4 Axle => Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, 0f, 90f));

    static WheelSet WheelMeshes(float r, bool left)
    {
        lock (wheelGate)
        {
            if (wheelMeshes.TryGetValue((r, left), out var m)) return m;
            float outward = left ? -1f : 1f;
            m = new WheelSet(TyreMesh(r, r * 0.72f), RimMesh(r, r * 0.72f, left, RimStyle.FiveSpoke), RimBackMesh(r, left),
                MeshFactory.RoundedBox(new Vector3(r * 0.22f, r * 0.36f, r * 0.18f), 0.02f, 1),
                MeshFactory.Merge(new[] { (MeshFactory.Cylinder(r, r * 0.72f, 10), Axle) }),
                MeshFactory.Merge(new[] { (MeshFactory.Cylinder(r * 0.66f, r * 0.5f, 8), Axle * Matrix4x4.CreateTranslation(outward * r * 0.04f, 0f, 0f)) }));
            wheelMeshes[(r, left)] = m;
            return m;
        }
    }

    /// <summary>
    /// A tyre about the X axis: bulging sidewalls from the rim bead, rounded shoulders and a tread
    /// with two grooves round it and blocks across it.
    /// </summary>
    public static MeshData TyreMesh(float r, float width)
    {
        lock (wheelGate)
        {
            if (tyreMeshes.TryGetValue((r, width), out var cached)) return cached;
            float h = width * 0.5f, rim = r * 0.67f, g = MathF.Min(0.012f, r * 0.04f);
            // (radius, x) from the inner bead over the tread to the outer bead.
            var half = new List<Vector2>
            {
                new(rim, -h * 0.84f), new(rim + (r - rim) * 0.45f, -h * 1.02f),
                new(r * 0.96f, -h * 0.97f), new(r, -h * 0.74f),
                new(r, -h * 0.4f), new(r - g, -h * 0.36f), new(r - g, -h * 0.22f), new(r, -h * 0.18f),
            };
            var profile = new List<Vector2>(half);
            for (int i = half.Count - 1; i >= 0; i--) profile.Add(new Vector2(half[i].X, -half[i].Y));
            int sides = 28;
            var m = CarShape.Lathe(profile, sides, 1f, (k, s) => profile[k].X >= r - 1e-4f && s % 2 == 1 ? 1f - g * 0.5f / r : 1f);
            m.Name = "Tyre";
            tyreMeshes[(r, width)] = m;
            return m;
        }
    }

    /// <summary>A rim of the given design about the X axis, its face outward (−X on the left wheels).</summary>
    public static MeshData RimMesh(float r, float width, bool left, RimStyle style)
    {
        lock (wheelGate)
        {
            if (rimMeshes.TryGetValue((r, width, left, style), out var cached)) return cached;
            float side = left ? -1f : 1f, h = width * 0.5f, rr = r * 0.67f;
            var parts = new List<(MeshData, Matrix4x4)>();
            // Barrel and lip: the outer edge folds over the tyre bead.
            var barrel = new List<Vector2>
            {
                new(rr * 1.04f, h * 0.55f), new(rr * 1.04f, h * 0.72f), new(rr * 0.93f, h * 0.76f), new(rr * 0.88f, h * 0.62f), new(rr * 0.86f, -h * 0.8f),
            };
            parts.Add((CarShape.Lathe(barrel, 28, side), Matrix4x4.Identity));
            float faceX = h * 0.5f;
            if (style == RimStyle.Dish)
            {
                // A shallow dish with a raised hub and a ring of vents.
                var dish = new List<Vector2>
                {
                    new(rr * 0.89f, h * 0.62f), new(rr * 0.8f, h * 0.42f), new(rr * 0.55f, h * 0.38f), new(rr * 0.3f, h * 0.48f),
                    new(rr * 0.24f, h * 0.62f), new(rr * 0.1f, h * 0.68f), new(0f, h * 0.69f),
                };
                parts.Add((CarShape.Lathe(dish, 32, side), Matrix4x4.Identity));
                var vent = MeshFactory.Box(new Vector3(0.012f, rr * 0.16f, rr * 0.1f));
                for (int i = 0; i < 8; i++)
                    parts.Add((vent, Matrix4x4.CreateTranslation(side * h * 0.43f, rr * 0.66f, 0f) * Matrix4x4.CreateRotationX(i * MathF.Tau / 8f)));
            }
            else
            {
                int n = style == RimStyle.Mesh ? 10 : 5;
                float spokeW = style == RimStyle.Mesh ? rr * 0.07f : rr * 0.17f;
                float len = rr * 0.72f;
                for (int i = 0; i < n; i++)
                {
                    var spoke = MeshFactory.Box(new Vector3(h * 0.16f, len, spokeW));
                    // Wider at the hub than at the lip, and dished: the hub stands proud of the rim.
                    for (int v = 0; v < spoke.VertexCount; v++)
                    {
                        var p = spoke.Positions[v];
                        float t = p.Y / len + 0.5f;
                        spoke.Positions[v] = new Vector3(p.X - t * h * 0.2f, p.Y, p.Z * (1.25f - 0.5f * t));
                    }
                    spoke.MarkChanged();
                    float twist = style == RimStyle.Mesh ? (i % 2 == 0 ? 9f : -9f) : 0f;
                    var at = Matrix4x4.CreateRotationX(twist * MathEx.Deg2Rad) * Matrix4x4.CreateTranslation(faceX + h * 0.1f, rr * 0.2f + len * 0.5f, 0f);
                    if (left) at *= Matrix4x4.CreateScale(-1f, 1f, 1f);
                    parts.Add((spoke, at * Matrix4x4.CreateRotationX(i * MathF.Tau / n)));
                }
                if (style == RimStyle.Mesh)
                {
                    var ring = new List<Vector2> { new(rr * 0.84f, faceX + h * 0.02f), new(rr * 0.84f, faceX + h * 0.14f), new(rr * 0.78f, faceX + h * 0.14f), new(rr * 0.78f, faceX + h * 0.02f) };
                    parts.Add((CarShape.Lathe(ring, 28, side), Matrix4x4.Identity));
                }
                var hub = new List<Vector2> { new(rr * 0.27f, faceX), new(rr * 0.25f, faceX + h * 0.34f), new(rr * 0.12f, faceX + h * 0.42f), new(0f, faceX + h * 0.43f) };
                parts.Add((CarShape.Lathe(hub, 18, side), Matrix4x4.Identity));
            }
            // Wheel nuts round the hub.
            var nut = MeshFactory.Cylinder(rr * 0.035f, h * 0.12f, 6);
            float nutX = style == RimStyle.Dish ? h * 0.64f : faceX + h * 0.36f;
            for (int i = 0; i < 5; i++)
                parts.Add((nut, Axle * Matrix4x4.CreateTranslation(side * nutX, rr * 0.16f, 0f) * Matrix4x4.CreateRotationX(i * MathF.Tau / 5f + 0.3f)));
            var m = MeshFactory.Merge(parts);
            m.Name = "Rim." + style;
            rimMeshes[(r, width, left, style)] = m;
            return m;
        }
    }

    /// <summary>The dark disc deep in the rim that the spokes are seen against.</summary>
    static MeshData RimBackMesh(float r, bool left)
    {
        float rr = r * 0.67f, side = left ? -1f : 1f;
        var m = CarShape.Lathe(new List<Vector2> { new(rr * 0.98f, -r * 0.05f), new(rr * 0.3f, -r * 0.02f), new(0f, 0f) }, 20, side);
        m.Name = "RimBack";
        return m;
    }

    static readonly Material Tyre = Material.Standard(ColorF.FromHex("#1B1B1E"), 0.3f);
    static readonly Material Rim = Material.Standard(ColorF.FromHex("#C9CED8"), 0.85f, 0.9f);
    static readonly Material RimBack = Material.Standard(ColorF.FromHex("#0E0F12"), 0.3f, 0.2f);
    static readonly Material Calliper = Material.Standard(ColorF.FromHex("#D32F2F"), 0.6f, 0.4f);

    /// <summary>A tyre with a five-spoke rim, axle along X, and a calliper on the non-spinning mount.</summary>
    public static void Wheel(GameObject mesh, GameObject calliper, CarBlueprint car, bool left)
    {
        float r = car.WheelRadius;
        var set = WheelMeshes(r, left);
        float outward = left ? -1f : 1f;
        Far(Part(mesh, "Tyre", set.Tyre, Tyre, Vector3.Zero, shadow: true), set.FarTyre);
        Far(Part(mesh, "Rim", set.Rim, Rim, Vector3.Zero), set.FarRim);
        Far(Part(mesh, "RimBack", set.RimBack, RimBack, Vector3.Zero), null);
        Far(Part(calliper, "Caliper", set.Calliper, Calliper, new Vector3(-outward * r * 0.12f, r * 0.3f, -r * 0.32f)), null);
    }

    /// <summary>
    /// Folds the far meshes of a car's parts into one stand-in coloured like them, drawn alone from
    /// afar: a distant car is one draw instead of a dozen. For cars whose colours never change
    /// (traffic); the neon and lamps' glow are left out.
    /// </summary>
    public static MeshRenderer MergeFarParts(GameObject root)
    {
        var merged = new MeshData { Name = root.Name + ".Far" };
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.farDistance <= 0f || r.material is null) continue;
            if (r.farMesh is { } far && StandInColor(r.material) is { } c)
                merged.Append(far, r.Transform.LocalToWorldMatrix * toRoot, c);
            r.farMesh = null;
        }
        var proxy = MeshRenderer.AddTo(root.CreateChild("FarBody"), merged, StandIn, castShadows: true);
        proxy.nearDistance = FarDistance;
        return proxy;
    }

    static readonly Material StandIn = Material.Standard(ColorF.White, 0.4f, 0.5f);

    static ColorF? StandInColor(Material m) => m.Shader switch
    {
        ShaderKind.CarPaint => m.GetColor("_Color1"),
        ShaderKind.Glass => new ColorF(0.06f, 0.08f, 0.11f),
        ShaderKind.Emissive => m.GetColor("_EmissionColor"),
        ShaderKind.Neon => null,
        _ => m.GetColor("_Color"),
    };

    static void Far(MeshRenderer part, MeshData? farMesh)
    {
        part.farMesh = farMesh;
        part.farDistance = FarDistance;
    }

    static MeshRenderer Part(GameObject parent, string name, MeshData mesh, Material material, Vector3 local, bool shadow = false) =>
        MeshRenderer.AddTo(parent.CreateChild(name, local), mesh, material, shadow);
}

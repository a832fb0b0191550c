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
        BodyStyle.Hatchback => (-0.36f, 0.08f, 1f, 0.16f, 0.1f),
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
        var trim = Material.Standard(ColorF.FromHex("#141416"), 0.35f);
        var chrome = Material.Standard(ColorF.FromHex("#C9CED8"), 0.9f, 0.9f);
        var head = Material.Emissive(new ColorF(1.4f, 1.35f, 1.2f));
        // Tail lamps glow dimly; braking brightens them. Indicators and reversing lamps are dark until lit.
        var tail = Material.Emissive(new ColorF(0.45f, 0.03f, 0.02f));
        var signalLeft = Material.Emissive(new ColorF(0.12f, 0.05f, 0f));
        var signalRight = Material.Emissive(new ColorF(0.12f, 0.05f, 0f));
        var reverse = Material.Emissive(new ColorF(0.1f, 0.1f, 0.1f));
        var neonMat = Material.Neon(ColorF.FromHex("#19E6FF"), 1.2f);
        var liner = Material.Standard(ColorF.FromHex("#0B0B0C"), 0.1f);
        var plateMat = Material.Standard(ColorF.FromHex("#F4F4EE"), 0.4f);

        float L = car.Length, W = car.Width, H = car.Height, r = car.WheelRadius;
        float bottom = r * 0.75f;
        bool low = car.Style is BodyStyle.Supercar or BodyStyle.Sports;
        float belt = BeltLine(car);
        var (rearF, frontF, _, screenF, rearScreenF) = Cabin(car.Style);

        // The full body, and for the distance a copy of plain boxes: the rounded edges are most of its triangles.
        var batches = Collect(full: true);
        var far = Collect(full: false);
        List<(string name, Material material, bool shadow, List<(MeshData, Matrix4x4)> parts)> Collect(bool full)
        {
            MeshData Rounded(Vector3 size, float radius, int segments) => full ? MeshFactory.RoundedBox(size, radius, segments) : MeshFactory.Box(size);
            var batches = new List<(string name, Material material, bool shadow, List<(MeshData, Matrix4x4)> parts)>();
            void Add(string name, MeshData mesh, Material material, Vector3 at, bool shadow = false, Quaternion? turn = null)
            {
                var batch = batches.FirstOrDefault(x => x.material == material);
                if (batch.parts is null) { batch = (BatchName(material), material, shadow, new()); batches.Add(batch); }
                batch.parts.Add((mesh, Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at)));
            }
            string BatchName(Material m) => m == paint ? "Body" : m == glass ? "Glass" : m == head ? "HeadLightLed" : m == tail ? "TailLights" : m == chrome ? "Chrome" : m == neonMat ? "Neon" : m == trim ? "Trim"
                : m == signalLeft ? "LeftSignal" : m == signalRight ? "RightSignal" : m == reverse ? "ReverseLight" : "ArchLiners";
            float archTop = 2f * r + 0.05f;
            float arch = r * 1.12f;
            float wb = car.Wheelbase * 0.5f;
            float bodyLen = car.Style == BodyStyle.Pickup ? L * (0.5f - rearF) + 0.02f : L;
            float bodyZ = car.Style == BodyStyle.Pickup ? L * 0.5f - bodyLen * 0.5f : 0f;
            // Upper slab over the wheels, and below it three blocks that leave the wheel arches open.
            Add("UpperBody", Rounded(new Vector3(W, belt - archTop + 0.04f, bodyLen), MathF.Min(0.14f, (belt - archTop) * 0.45f), 4), paint,
                new Vector3(0f, (belt + archTop - 0.04f) * 0.5f, bodyZ), shadow: true);
            float lowH = archTop - bottom;
            Add("Sill", Rounded(new Vector3(W * 0.98f, lowH, 2f * (wb - arch)), 0.06f, 2), paint,
                new Vector3(0f, bottom + lowH * 0.5f, 0f), shadow: true);
            float front = L * 0.5f - (wb + arch);
            if (front > 0.05f)
                Add("Nose", Rounded(new Vector3(W * 0.98f, lowH, front), 0.08f, 2), paint, new Vector3(0f, bottom + lowH * 0.5f, wb + arch + front * 0.5f), shadow: true);
            float rearLen = L * 0.5f - (wb + arch);
            if (rearLen > 0.05f && car.Style != BodyStyle.Pickup)
                Add("Tail", Rounded(new Vector3(W * 0.98f, lowH, rearLen), 0.08f, 2), paint, new Vector3(0f, bottom + lowH * 0.5f, -(wb + arch) - rearLen * 0.5f), shadow: true);
            foreach (float z in new[] { wb, -wb })
                Add("ArchLiner", MeshFactory.Box(new Vector3(W * 0.9f, 0.04f, arch * 2f)), liner, new Vector3(0f, archTop - 0.02f, z));

            // Cabin: side glass band under a painted roof, and sloped screens front and back.
            float cabinTop = H;
            float roofT = 0.06f;
            float cz0 = L * rearF, cz1 = L * frontF;
            float cw = W * (low ? 0.8f : 0.86f);
            float glassH = cabinTop - roofT - belt;
            Add("Cabin", Rounded(new Vector3(cw, glassH, cz1 - cz0), 0.08f, 3), glass,
                new Vector3(0f, belt + glassH * 0.5f, (cz0 + cz1) * 0.5f));
            Add("Roof", Rounded(new Vector3(cw + 0.02f, roofT, cz1 - cz0 + 0.02f), 0.03f, 2), paint,
                new Vector3(0f, cabinTop - roofT * 0.5f, (cz0 + cz1) * 0.5f), shadow: true);
            float ws = L * screenF;
            Add("Windscreen", MeshFactory.Wedge(new Vector3(cw, glassH + roofT, ws)), glass, new Vector3(0f, belt, cz1 + ws * 0.5f), turn: MathEx.Euler(0f, 180f, 0f));
            float rs = L * rearScreenF;
            if (rs > 0.05f)
                Add("RearScreen", MeshFactory.Wedge(new Vector3(cw, glassH + roofT, rs)), glass, new Vector3(0f, belt, cz0 - rs * 0.5f));

            // Bumpers, grille, lamps and plate.
            float bumperH = (belt - bottom) * 0.45f;
            Add("FrontBumper", Rounded(new Vector3(W * 0.98f, bumperH, 0.16f), 0.06f, 2), trim, new Vector3(0f, bottom + bumperH * 0.5f, L * 0.5f));
            Add("RearBumper", Rounded(new Vector3(W * 0.98f, bumperH, 0.16f), 0.06f, 2), trim, new Vector3(0f, bottom + bumperH * 0.5f, -L * 0.5f));
            float lampY = bottom + (belt - bottom) * 0.72f;
            Add("Grille", MeshFactory.Box(new Vector3(W * 0.36f, (belt - bottom) * 0.28f, 0.04f)), trim, new Vector3(0f, lampY - 0.04f, L * 0.5f + 0.005f));
            foreach (float side in new[] { -1f, 1f })
            {
                Add("HeadLamp", Rounded(new Vector3(W * 0.22f, 0.1f, 0.06f), 0.03f, 2), head, new Vector3(side * W * 0.34f, lampY, L * 0.5f - 0.01f));
                Add("TailLamp", Rounded(new Vector3(W * 0.2f, 0.09f, 0.06f), 0.03f, 2), tail, new Vector3(side * W * 0.35f, lampY + 0.02f, -L * 0.5f + 0.01f));
                Add("Mirror", Rounded(new Vector3(0.16f, 0.1f, 0.08f), 0.03f, 2), paint, new Vector3(side * (cw * 0.5f + 0.08f), belt + 0.1f, cz1 - 0.05f));
                Add("DoorHandle", MeshFactory.Box(new Vector3(0.02f, 0.03f, 0.14f)), chrome, new Vector3(side * W * 0.5f, belt - 0.08f, (cz0 + cz1) * 0.5f));
                var signal = side < 0 ? signalLeft : signalRight;
                Add("FrontSignal", Rounded(new Vector3(W * 0.1f, 0.045f, 0.05f), 0.015f, 1), signal, new Vector3(side * W * 0.4f, lampY - 0.09f, L * 0.5f - 0.005f));
                Add("RearSignal", Rounded(new Vector3(W * 0.08f, 0.045f, 0.05f), 0.015f, 1), signal, new Vector3(side * W * 0.42f, lampY - 0.07f, -L * 0.5f + 0.005f));
                Add("ReverseLamp", Rounded(new Vector3(W * 0.08f, 0.05f, 0.05f), 0.015f, 1), reverse, new Vector3(side * W * 0.19f, lampY - 0.04f, -L * 0.5f + 0.005f));
            }
            if (full)
            {
                var plate = root.CreateChild("Plate", new Vector3(0f, bottom + bumperH + 0.1f, -L * 0.5f - 0.005f));
                Far(Part(plate, "PlateBoard", MeshFactory.Box(new Vector3(0.52f, 0.12f, 0.02f)), plateMat, Vector3.Zero), null);
            }

            // The neon projector lights the ground under the car.
            Add("NeonStrip", MeshFactory.Box(new Vector3(W * 0.86f, 0.03f, L * 0.8f)), neonMat, new Vector3(0f, bottom * 0.5f, 0f));

            if (car.Style == BodyStyle.Pickup)
            {
                float bedLen = L * 0.5f + cz0 - 0.05f;
                float bedZ = -L * 0.5f + bedLen * 0.5f;
                float wallH = belt - bottom;
                Add("BedFloor", MeshFactory.Box(new Vector3(W * 0.96f, 0.06f, bedLen)), trim, new Vector3(0f, bottom + 0.1f, bedZ));
                foreach (float side in new[] { -1f, 1f })
                    Add("BedSide", Rounded(new Vector3(0.08f, wallH, bedLen), 0.03f, 2), paint, new Vector3(side * (W * 0.5f - 0.04f), bottom + wallH * 0.5f, bedZ), shadow: true);
                Add("Tailgate", Rounded(new Vector3(W, wallH, 0.08f), 0.03f, 2), paint, new Vector3(0f, bottom + wallH * 0.5f, -L * 0.5f + 0.04f), shadow: true);
            }
            if (car.Style is BodyStyle.Supercar or BodyStyle.Sports)
            {
                float wingY = belt + 0.18f;
                Add("Wing", Rounded(new Vector3(W * 0.9f, 0.04f, 0.28f), 0.02f, 2), trim, new Vector3(0f, wingY, -L * 0.45f));
                foreach (float side in new[] { -0.3f, 0.3f })
                    Add("WingPost", MeshFactory.Box(new Vector3(0.04f, 0.18f, 0.1f)), trim, new Vector3(side * W, wingY - 0.1f, -L * 0.44f));
            }
            return batches;
        }

        // One renderer per material, named for the customization screens: "Body" takes the paint,
        // "Glass" the tint, "HeadLightLed" the headlight colour and "Neon" the underglow.
        // Two headlight beams, switched by the car's lamps.
        foreach (float side in new[] { -1f, 1f })
            root.CreateChild(side < 0 ? "FrontLight1" : "FrontLight2", new Vector3(side * W * 0.34f, bottom + (belt - bottom) * 0.72f, L * 0.5f + 0.05f)).AddComponent<Light>(l =>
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

        var bodywork = root.CreateChild("Bodywork");
        for (int i = 0; i < batches.Count; i++)
        {
            var (name, material, shadow, parts) = batches[i];
            var merged = MeshFactory.Merge(parts);
            merged.Name = car.CarName + "." + name;
            var renderer = Part(bodywork, name, merged, material, Vector3.Zero, shadow);
            renderer.farMesh = MeshFactory.Merge(far[i].parts);
            renderer.farDistance = FarDistance;
        }
    }


    sealed record WheelSet(MeshData Tyre, MeshData Rim, MeshData Calliper, MeshData FarTyre, MeshData FarRim);

    static readonly Dictionary<(float radius, bool left), WheelSet> wheelMeshes = new();
    static readonly object wheelGate = new();

    // The rim and its five spokes are one mesh: twenty fewer draws per car.
    static WheelSet WheelMeshes(float r, bool left)
    {
        lock (wheelGate)
        {
            if (wheelMeshes.TryGetValue((r, left), out var m)) return m;
            float outward = left ? -1f : 1f;
            var axle = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, 0f, 90f));
            var spoke = MeshFactory.Box(new Vector3(r * 0.1f, r * 1.22f, r * 0.1f));
            var rim = new List<(MeshData, Matrix4x4)> { (MeshFactory.Cylinder(r * 0.66f, r * 0.74f, 20), axle * Matrix4x4.CreateTranslation(outward * 0.01f, 0f, 0f)) };
            for (int i = 0; i < 5; i++)
                rim.Add((spoke, Matrix4x4.CreateFromQuaternion(MathEx.Euler(i * 72f, 0f, 0f)) * Matrix4x4.CreateTranslation(outward * r * 0.38f, 0f, 0f)));
            m = new WheelSet(MeshFactory.Cylinder(r, r * 0.72f, 28), MeshFactory.Merge(rim),
                MeshFactory.RoundedBox(new Vector3(r * 0.22f, r * 0.36f, r * 0.18f), 0.02f, 1),
                MeshFactory.Cylinder(r, r * 0.72f, 10),
                MeshFactory.Merge(new[] { (MeshFactory.Cylinder(r * 0.66f, r * 0.74f, 8), rim[0].Item2) }));
            wheelMeshes[(r, left)] = m;
            return m;
        }
    }

    static readonly Material Tyre = Material.Standard(ColorF.FromHex("#1B1B1E"), 0.3f);
    static readonly Material Rim = Material.Standard(ColorF.FromHex("#C9CED8"), 0.85f, 0.9f);
    static readonly Material Calliper = Material.Standard(ColorF.FromHex("#D32F2F"), 0.6f, 0.4f);

    /// <summary>A tyre with a five-spoke rim, axle along X, and a calliper on the non-spinning mount.</summary>
    public static void Wheel(GameObject mesh, GameObject calliper, CarBlueprint car, bool left)
    {
        float r = car.WheelRadius;
        var set = WheelMeshes(r, left);
        float outward = left ? -1f : 1f;
        var t = Part(mesh, "Tyre", set.Tyre, Tyre, Vector3.Zero, shadow: true);
        t.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        Far(t, set.FarTyre);
        Far(Part(mesh, "Rim", set.Rim, Rim, Vector3.Zero), set.FarRim);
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

/*
 * Builds a car's interior in the car's own space (x across, y up, z forward), sized from the
 * blueprint, the belt line and the driver's eye point. Fixed pieces are first queued with a
 * material and a placement, then merged into one renderer per material. The two needles and the
 * steering wheel stay separate objects because they have to turn on their own. Build ends by
 * handing these to the components on the car's root that work the gauges and switch between
 * interior and exterior, and leaves the cabin inactive.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cabin;

namespace Torqueline.Content.Cars;

/// <summary>
/// The cabin seen from the driver's seat: hood, dashboard with a two-dial cluster, pillars, roof
/// lining, door cards and a steering wheel that turns. Hidden until the first-person view is on,
/// when it stands in for the outer body.
/// </summary>
public static class CarCabin
{
    static readonly Material Dash = Material.Standard(ColorF.FromHex("#1A1B1F"), 0.25f);
    static readonly Material Trim = Material.Standard(ColorF.FromHex("#2B2D33"), 0.35f);
    static readonly Material Lining = Material.Standard(ColorF.FromHex("#4A4C52"), 0.15f);
    static readonly Material Leather = Material.Standard(ColorF.FromHex("#141417"), 0.45f);
    static readonly Material DialFace = Material.Standard(ColorF.FromHex("#07080A"), 0.6f);
    static readonly Material DialRing = Material.Emissive(new ColorF(0.55f, 0.62f, 0.7f));
    static readonly Material Tick = Material.Emissive(new ColorF(0.95f, 0.95f, 0.9f));
    static readonly Material Redline = Material.Emissive(new ColorF(1.2f, 0.12f, 0.08f));
    static readonly Material NeedleMat = Material.Emissive(new ColorF(1.4f, 0.35f, 0.08f));

    /// <summary>Dial centres left and right of the wheel's axis, metres; wide enough to show beside the HUD's own gauge.</summary>
    const float DialSpread = 0.19f;

    /// <summary>
    /// CarPhysics must already be on root, since it is looked up here for the gauges. The seat's
    /// local position is used directly as the eye point in root's space.
    /// </summary>
    public static void Build(GameObject root, CarBlueprint car, Transform seat, GameObject exterior)
    {
        float L = car.Length, W = car.Width, H = car.Height;
        float belt = CarBody.BeltLine(car);
        var (rearF, frontF, _, screenF, _) = CarBody.Cabin(car.Style);
        bool low = car.Style is BodyStyle.Supercar or BodyStyle.Sports;
        float cw = W * (low ? 0.8f : 0.86f);
        // The cabin proportions are fractions of the car's length, so they become metres here: cz0
        // is the rear end of the roof, cz1 its front end, and ws the run of the screen ahead of
        // cz1.
        float cz0 = L * rearF, cz1 = L * frontF, ws = L * screenF;
        var eye = seat.LocalPosition;

        var cabin = root.CreateChild("Interior");
        var parts = new List<(Material m, MeshData mesh, Matrix4x4 at)>();
        // Rotation comes before translation, so a piece turns about its own centre and is then
        // moved into place.
        void Add(Material m, MeshData mesh, Vector3 at, Quaternion? turn = null) =>
            parts.Add((m, mesh, Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at)));

        // The body's own paint, so a repainted car shows its colour on the hood from inside too.
        var paint = exterior.Transform.Find("Body")?.GameObject.GetComponent<MeshRenderer>()?.material
            ?? Material.CarPaint(car.Paint, ColorF.Lerp(car.Paint, ColorF.Black, 0.35f), 0.65f, 0.85f);
        // The hood runs from 60% along the screen to the nose. With L = 4.5, cz1 = 0.6 and ws =
        // 0.7 it starts at z = 1.02 and is 1.23 long.
        float hoodLen = L * 0.5f - (cz1 + ws * 0.6f);
        Add(paint, MeshFactory.RoundedBox(new Vector3(W * 0.98f, 0.08f, hoodLen), 0.04f, 2), new Vector3(0f, belt - 0.06f, L * 0.5f - hoodLen * 0.5f));

        // Dashboard from the base of the screen back towards the driver, and the cluster hood.
        float dashBack = eye.Z + 0.62f;
        // Reaches past the hood's rear edge (0.75 against 0.6 of ws), so the two overlap and leave
        // no gap under the screen.
        float dashFront = cz1 + ws * 0.75f;
        float dashTop = belt + 0.05f;
        Add(Dash, MeshFactory.RoundedBox(new Vector3(cw, 0.26f, dashFront - dashBack), 0.05f, 2), new Vector3(0f, dashTop - 0.13f, (dashBack + dashFront) * 0.5f));
        // The cluster sits in a pod on top of the dash, where the driver sees it over the wheel.
        Add(Dash, MeshFactory.RoundedBox(new Vector3(0.64f, 0.17f, 0.22f), 0.05f, 2), new Vector3(eye.X, dashTop + 0.045f, dashBack + 0.1f));
        Add(Trim, MeshFactory.RoundedBox(new Vector3(0.28f, 0.3f, 0.7f), 0.04f, 2), new Vector3(0f, belt - 0.28f, dashBack - 0.2f));

        // Pillars lean from the dash to the roof; the roof lining and door cards close the box.
        float roofY = H - 0.07f;
        // The floor keeps a very short screen from giving a pillar with no run. A run of 0.5 and a
        // rise of 0.5 give a length of 0.71 and a lean of 45 degrees from upright; the negative
        // turn below tips the top rearwards.
        float pillarRun = MathF.Max(0.05f, dashFront - cz1);
        float pillarLen = MathF.Sqrt(pillarRun * pillarRun + (roofY - dashTop) * (roofY - dashTop));
        float lean = MathF.Atan2(pillarRun, roofY - dashTop) * MathEx.Rad2Deg;
        foreach (float side in new[] { -1f, 1f })
        {
            Add(Trim, MeshFactory.RoundedBox(new Vector3(0.07f, pillarLen, 0.09f), 0.02f, 1),
                new Vector3(side * (cw * 0.5f - 0.04f), (dashTop + roofY) * 0.5f, (cz1 + dashFront) * 0.5f), MathEx.Euler(-lean, 0f, 0f));
            // The door card ends at cz1 + ws * 0.6, exactly where the hood begins, and its top
            // (belt + 0.05) is level with the dash top.
            Add(Lining, MeshFactory.Box(new Vector3(0.06f, 0.5f, cz1 - cz0 + ws * 0.6f)), new Vector3(side * (cw * 0.5f - 0.02f), belt - 0.2f, (cz0 + cz1 + ws * 0.6f) * 0.5f));
            Add(Trim, MeshFactory.RoundedBox(new Vector3(0.06f, 0.05f, cz1 - cz0), 0.02f, 1), new Vector3(side * (cw * 0.5f - 0.04f), belt + 0.02f, (cz0 + cz1) * 0.5f));
        }
        Add(Lining, MeshFactory.Box(new Vector3(cw, 0.04f, cz1 - cz0 + 0.1f)), new Vector3(0f, roofY, (cz0 + cz1) * 0.5f));
        Add(Trim, MeshFactory.Box(new Vector3(cw, 0.08f, 0.1f)), new Vector3(0f, roofY - 0.02f, cz1));
        Add(Leather, MeshFactory.RoundedBox(new Vector3(0.5f, 0.7f, 0.14f), 0.06f, 2), new Vector3(-eye.X, belt - 0.05f, eye.Z - 0.2f));

        // Cluster: two dials facing the driver.
        float dialZ = dashBack - 0.015f, dialY = dashTop + 0.05f, dialR = 0.075f;
        var face = MathEx.Euler(90f, 0f, 0f);
        foreach (float dx in new[] { -DialSpread, DialSpread })
        {
            var c = new Vector3(eye.X + dx, dialY, dialZ);
            Add(DialRing, MeshFactory.Cylinder(dialR + 0.008f, 0.01f, 28), c + new Vector3(0f, 0f, 0.004f), face);
            Add(DialFace, MeshFactory.Cylinder(dialR, 0.012f, 28), c, face);
            for (int i = 0; i <= 8; i++)
            {
                // Nine ticks, 30 degrees apart, run clockwise as the driver sees them: i = 0 is at
                // 120 (lower left), i = 4 at 0 (straight up), i = 8 at -120 (lower right). On the
                // left dial the last two are red.
                float a = (120f - i * 30f) * MathEx.Deg2Rad;
                var dir = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
                Add(i >= 7 && dx < 0f ? Redline : Tick, MeshFactory.Box(new Vector3(0.006f, 0.018f, 0.004f)), c + dir * (dialR - 0.016f) + new Vector3(0f, 0f, -0.008f),
                    MathEx.Euler(0f, 0f, 120f - i * 30f));
            }
        }
        foreach (var group in parts.GroupBy(p => p.m))
        {
            // The index of the first part using the material makes the name unique: paint gives
            // Cabin0, Dash Cabin1 and Trim Cabin3.
            var go = cabin.CreateChild("Cabin" + parts.FindIndex(p => p.m == group.Key));
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = MeshFactory.Merge(group.Select(p => (p.mesh, p.at)));
            r.material = group.Key;
        }

        GameObject Needle(string name, float dx)
        {
            // The pivot sits at the dial's centre and the needle hangs off it, reaching from just
            // below the centre to 0.825 of the radius, so turning the pivot sweeps the tip over
            // the ticks.
            var pivot = cabin.CreateChild(name, new Vector3(eye.X + dx, dialY, dialZ - 0.012f));
            var n = pivot.CreateChild("Needle", new Vector3(0f, dialR * 0.4f, 0f)).AddComponent<MeshRenderer>();
            n.mesh = MeshFactory.Box(new Vector3(0.006f, dialR * 0.85f, 0.004f));
            n.material = NeedleMat;
            return pivot;
        }
        var tacho = Needle("TachometerArrow", -DialSpread);
        var speedo = Needle("SpeedArrow", DialSpread);

        // Wheel: rim of short segments, three spokes and a hub, tilted towards the driver; it turns about its own z.
        var wheel = cabin.CreateChild("SteeringWheel", new Vector3(eye.X, dashTop - 0.12f, dashBack - 0.2f));
        wheel.Transform.LocalEulerAngles = new Vector3(-22f, 0f, 0f);
        var rim = new List<(MeshData, Matrix4x4)>();
        const int segments = 20;
        float wr = 0.18f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments;
            var at = new Vector3(MathF.Sin(a * MathEx.Deg2Rad), MathF.Cos(a * MathEx.Deg2Rad), 0f) * wr;
            // Each segment is 1 cm longer than its share of the circumference (about 0.067 against
            // 0.057), so neighbours overlap and the rim has no gaps. Turning by -a lays it along
            // the tangent.
            rim.Add((MeshFactory.Box(new Vector3(2f * MathF.PI * wr / segments + 0.01f, 0.028f, 0.03f)), Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, 0f, -a)) * Matrix4x4.CreateTranslation(at)));
        }
        foreach (float a in new[] { 90f, 180f, 270f })
            rim.Add((MeshFactory.Box(new Vector3(0.03f, wr, 0.016f)), Matrix4x4.CreateTranslation(0f, wr * 0.5f, 0f) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, 0f, a))));
        rim.Add((MeshFactory.Cylinder(0.055f, 0.05f, 18), Matrix4x4.CreateFromQuaternion(face)));
        var wheelMesh = wheel.AddComponent<MeshRenderer>();
        wheelMesh.mesh = MeshFactory.Merge(rim);
        wheelMesh.material = Leather;

        root.AddComponent<AnalogInterior>(a =>
        {
            a.car = root.GetComponent<CarPhysics>();
            a.steeringWheel = wheel;
            a.steeringWheelRotateAxis = 2;
            a.isSteeringWheelRotateAxisDirectionMinus = true;
            a.carGaugeTachometerArrow = tacho;
            a.carGaugeSpeedArrow = speedo;
            a.isArrowDirectionMinus = true;
            // The 240 degree sweep matches the tick arc above; change both together or the needles
            // will no longer line up with the marks.
            a.carGaugeTachometerArrowMinAngle = -120f;
            a.carGaugeTachometerArrowMaxAngle = 120f;
            a.carGaugeSpeedArrowMinAngle = -120f;
            a.carGaugeSpeedArrowMaxAngle = 120f;
        });
        root.AddComponent<CarInteriorExteriorController>(c =>
        {
            c.carInterior = cabin;
            c.carExterior = exterior;
        });
        // Only the cabin child is switched off; the two components sit on root and so are not
        // disabled with it.
        cabin.SetActive(false);
    }
}

/*
 * Dresses a garage car along one of three paths, chosen in Dress by what the car already carries:
 * a customization component, some mesh of its own, or neither. Only the last path calls Build,
 * which makes the body and wheel parts from the blueprint's measures and returns the renderers
 * that CarCustomize is given. On each path the part points are added before Init, whether Init is
 * called here or left to the car's own start. Lengths run along z with the nose at plus z.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// Gives a garage car its customizable look: when the template brings no body of its own, a
/// showroom body built from the car's proportions (paint, cabin glass, lamps, neon, plate, three
/// rim styles and two tyre styles per wheel); then the customization component over it.
/// </summary>
internal static class MainMenuCarDressing
{
    public static void Dress(GameObject car)
    {
        // An instance named with a trailing (Clone) has to match its blueprint by bare name, so
        // the suffix is cut and spaces are trimmed. A name with no blueprint takes the first one,
        // which means All must hold at least one entry.
        var blueprint = CarBlueprints.Find(car.Name.Replace("(Clone)", "").Trim()) ?? CarBlueprints.All[0];
        // The part markers are made by the customization's Init, so the points come first.
        if (car.GetComponent<CarCustomize>() is { } existing)
        {
            MainMenuPartPoints.AddTo(car, blueprint, existing);
            // The car's own start runs the customization's Init; only a car without one needs it here.
            if (car.GetComponent<NetworkCar>() is null) existing.Init(Enums.CarStatus.Garage);
            return;
        }
        // Inactive children count too, so a car whose meshes are switched off gets a look attached
        // rather than a second body.
        if (car.GetComponentsInChildren<MeshRenderer>(true).Count > 0)
        {
            var look = CarLook.Attach(car, blueprint);
            MainMenuPartPoints.AddTo(car, blueprint, look);
            look.Init(Enums.CarStatus.Garage);
            return;
        }
        var parts = Build(car, blueprint);
        var custom = car.AddComponent<CarCustomize>(c =>
        {
            c.carName = blueprint.CarName;
            c.body = parts.body;
            c.glass = parts.glass;
            c.headLightLed = parts.lamps;
            c.neonProjector = parts.neon;
            c.customizeWheel = parts.wheels;
            c.caliperMesh = parts.calipers;
            c.carPlate = parts.plate;
            c.carSound = car.GetComponentInChildren<CarSound>(true);
            c.wheels = car.GetComponent<Wheels>();
        });
        MainMenuPartPoints.AddTo(car, blueprint, custom);
        custom.Init(Enums.CarStatus.Garage);
    }

    /// <summary>
    /// Carries only what CarCustomize is given. The sill, bumpers, tail lights and plate board are
    /// built without a reference being kept, so they are not in its fields.
    /// </summary>
    record struct Parts(MeshRenderer? body, MeshRenderer? glass, MeshRenderer? lamps, MeshRenderer? neon, CustomizeWheel[] wheels, MeshRenderer[] calipers, CarPlate? plate);

    static MeshRenderer Part(GameObject parent, string name, MeshData mesh, Material m, Vector3 local, bool shadow = true) => CarLook.Part(parent, name, mesh, m, local, shadow);

    static GameObject Tyre(GameObject mount, string name, float radius, float width, Material m) => CarLook.Tyre(mount, name, radius, width, m);

    static GameObject Rim(GameObject mount, string name, float radius, float side, int spokes, Material m) => CarLook.Rim(mount, name, radius, side, spokes, m);

    static Parts Build(GameObject car, CarBlueprint s)
    {
        float r = s.WheelRadius, len = s.Length, wid = s.Width, h = s.Height;
        float bottom = r * 0.55f;
        // The belt line sits at 58 percent of the height but at least 0.42 above the underside.
        // With wheel radius 0.33 the underside is 0.18: a car 1.4 high gets 0.81, while one only
        // 1.0 high would get 0.58 and is raised to 0.60.
        float belt = MathF.Max(bottom + 0.42f, h * 0.58f);
        var paint = Material.CarPaint(s.Paint, s.Paint * 0.45f, 0.65f, 0.85f);
        var visual = car.CreateChild("ShowroomBody");
        var body = Part(visual, "Body", MeshFactory.RoundedBox(new Vector3(wid, belt - bottom, len), 0.16f, 4), paint, new Vector3(0, (belt + bottom) / 2, 0));
        // The roof is painted with the body, so it is part of the body's mesh.
        var roofAt = new Vector3(0, 0, 0);
        // Bonnet and boot lids, a little lower than the belt line, read as a car rather than a box.
        var trim = Material.Standard(ColorF.FromHex("#16181D"), 0.5f, 0.2f);
        Part(visual, "Sill", MeshFactory.RoundedBox(new Vector3(wid + 0.02f, 0.12f, len * 0.72f), 0.05f, 2), trim, new Vector3(0, bottom + 0.04f, 0));
        Part(visual, "FrontBumper", MeshFactory.RoundedBox(new Vector3(wid * 0.96f, 0.2f, 0.18f), 0.07f, 2), trim, new Vector3(0, bottom + 0.12f, len / 2 - 0.02f));
        Part(visual, "RearBumper", MeshFactory.RoundedBox(new Vector3(wid * 0.96f, 0.2f, 0.18f), 0.07f, 2), trim, new Vector3(0, bottom + 0.12f, -len / 2 + 0.02f));

        // Cabin length and centre as shares of the car's length, where a negative centre lies
        // behind the middle. A hatchback 4 long gets a cabin of 2.2 centred 0.4 to the rear, a
        // pickup one of 1.2 centred 0.08 forward. The roof below uses the same two values, so it
        // follows the glass.
        var (cabinLen, cabinZ) = s.Style switch
        {
            BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Suv => (len * 0.55f, -len * 0.1f),
            BodyStyle.Pickup => (len * 0.3f, len * 0.02f),
            BodyStyle.Supercar or BodyStyle.Sports => (len * 0.36f, -len * 0.02f),
            _ => (len * 0.44f, -len * 0.05f),
        };
        var glass = Part(visual, "Glass", MeshFactory.RoundedBox(new Vector3(wid * 0.8f, h - belt, cabinLen), 0.2f, 4),
            Material.Glass(new ColorF(0.05f, 0.07f, 0.1f, 0.82f)), new Vector3(0, (h + belt) / 2 - 0.02f, cabinZ));
        // The roof is merged into the body's mesh, so its position is relative to the body's
        // centre and that height is taken off. With height 1.4, belt 0.81 and underside 0.18 it is
        // 1.39 - 0.50 = 0.89.
        roofAt = new Vector3(0, h - 0.01f - (belt + bottom) / 2, cabinZ);
        body.mesh = MeshFactory.Merge(new[]
        {
            (body.mesh!, Matrix4x4.Identity),
            (MeshFactory.RoundedBox(new Vector3(wid * 0.72f, 0.05f, cabinLen * 0.86f), 0.02f, 2), Matrix4x4.CreateTranslation(roofAt)),
        });

        var lamps = Part(visual, "HeadLightLed", MeshFactory.RoundedBox(new Vector3(wid * 0.78f, 0.09f, 0.06f), 0.04f, 2),
            Material.Emissive(new ColorF(1.6f, 1.55f, 1.4f)), new Vector3(0, belt - 0.12f, len / 2 + 0.005f), shadow: false);
        Part(visual, "TailLights", MeshFactory.RoundedBox(new Vector3(wid * 0.82f, 0.08f, 0.06f), 0.03f, 2),
            Material.Emissive(new ColorF(1.4f, 0.06f, 0.05f)), new Vector3(0, belt - 0.1f, -len / 2 - 0.005f), shadow: false);
        var neon = Part(visual, "Neon", MeshFactory.Box(new Vector3(wid * 0.86f, 0.03f, len * 0.78f)),
            Material.Neon(new ColorF(0.1f, 1.8f, 2.7f, 0.66f), 1.6f), new Vector3(0, bottom - 0.06f, 0), shadow: false);

        var plateGo = visual.CreateChild("Plate", new Vector3(0, bottom + 0.26f, -len / 2 - 0.04f));
        Part(plateGo, "PlateBoard", MeshFactory.Box(new Vector3(0.52f, 0.12f, 0.02f)), Material.Standard(ColorF.FromHex("#F4F1E6"), 0.4f), Vector3.Zero, shadow: false);
        var plate = plateGo.AddComponent<CarPlate>();

        var wheels = new List<CustomizeWheel>();
        var calipers = new List<MeshRenderer>();
        var rimMat = Material.CarPaint(ColorF.FromHex("#C9CED8"), ColorF.FromHex("#596070"), 0.9f, 0.9f);
        var caliperMat = Material.CarPaint(ColorF.FromHex("#D62828"), ColorF.FromHex("#D62828"), 0.3f, 0.6f);
        var tyreMat = Material.Standard(ColorF.FromHex("#17181B"), 0.3f);
        var sideWall = Material.Standard(ColorF.FromHex("#2A2C31"), 0.25f);
        foreach (var name in new[] { "FrontLeft", "FrontRight", "RearLeft", "RearRight" })
        {
            // A mount the car already has is reused, so the parts hang on its existing wheel;
            // otherwise one is created under the same name.
            var mount = car.Transform.Find("WheelMesh" + name)?.GameObject ?? car.CreateChild("WheelMesh" + name);
            bool left = name.EndsWith("Left", StringComparison.Ordinal);
            float side = left ? -1f : 1f;
            var tyres = new[]
            {
                Tyre(mount, "TyreRoad", r, 0.24f, tyreMat),
                Tyre(mount, "TyreWide", r * 1.02f, 0.3f, sideWall),
            };
            // RimIndex and TireIndex pick from these arrays by position, so a change of order
            // changes which style an index shows.
            var rims = new[]
            {
                Rim(mount, "RimSpoke", r, side, 5, rimMat),
                Rim(mount, "RimMesh", r, side, 10, rimMat),
                Rim(mount, "RimDish", r, side, 0, rimMat),
            };
            wheels.Add(mount.AddComponent<CustomizeWheel>(w => { w.rims = rims; w.tire = tyres; }));
            var cal = car.Transform.Find("Calliper" + name)?.GameObject ?? mount;
            // The x offset has the opposite sign to side: a left wheel, side -1, gets +0.05 and a
            // right one -0.05, so the caliper sits toward the middle of the car.
            var c = Part(cal, "Caliper", MeshFactory.RoundedBox(new Vector3(0.06f, r * 0.5f, r * 0.42f), 0.03f, 2), caliperMat, new Vector3(-side * 0.05f, r * 0.25f, r * 0.3f), shadow: false);
            calipers.Add(c);
        }
        foreach (var w in wheels) { w.RimIndex = 0; w.TireIndex = 0; }
        return new Parts(body, glass, lamps, neon, wheels.ToArray(), calipers.ToArray(), plate);
    }
}

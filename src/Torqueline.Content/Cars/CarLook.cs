using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Cars;

/// <summary>
/// Puts the customization component on a car template with a body: it names the paint, glass,
/// lamp, neon and plate pieces, gives every wheel its rim and tyre styles, so the saved look of
/// the car shows wherever the template is spawned (garage and maps alike).
/// </summary>
public static class CarLook
{
    public static readonly string[] WheelNames = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };

    public static CarCustomize Attach(GameObject car, CarBlueprint blueprint)
    {
        var all = car.GetComponentsInChildren<MeshRenderer>(true);
        MeshRenderer? Named(string name) => all.FirstOrDefault(r => r.Name == name);
        // A body made of many pieces: the first piece of each kind stands for all of them.
        MeshRenderer? First(ShaderKind kind) => all.FirstOrDefault(r => r.material?.Shader == kind && !IsWheel(r));
        var plateGo = car.Transform.Find("Plate")?.GameObject;
        var plate = plateGo is null ? null : plateGo.GetComponent<CarPlate>() ?? plateGo.AddComponent<CarPlate>();
        var wheels = car.GetComponentsInChildren<CustomizeWheel>(true).ToArray();
        if (wheels.Length == 0) wheels = Styles(car, blueprint);
        var body = Named("Body") ?? First(ShaderKind.CarPaint);
        var glass = Named("Glass") ?? First(ShaderKind.Glass);
        var lamps = Named("HeadLightLed") ?? Named("HeadLamp");
        var pieces = all.Where(r => !IsWheel(r) && r.material is not null).ToArray();
        // The name banner's choices (picture, avatar) travel with the car; it floats above the roof.
        var banner = (car.Transform.Find("Banner")?.GameObject ?? car.CreateChild("Banner", new Vector3(0f, blueprint.Height + 0.7f, 0f))).GetComponent<Banner>()
            ?? car.Transform.Find("Banner")!.GameObject.AddComponent<Banner>();
        car.AddComponent<CarLights>(l =>
        {
            l.frontLight = lamps;
            l.stopLight = Named("TailLights");
            l.leftSignal = Named("LeftSignal");
            l.rightSignal = Named("RightSignal");
            l.rearLight = Named("ReverseLight");
            l.frontLight1 = car.Transform.Find("FrontLight1")?.GameObject.GetComponent<Light>();
            l.frontLight2 = car.Transform.Find("FrontLight2")?.GameObject.GetComponent<Light>();
            l.beam = car.Transform.Find("HeadlightBeam")?.GameObject.GetComponent<MeshRenderer>();
        });
        return car.AddComponent<CarCustomize>(c =>
        {
            c.carName = blueprint.CarName;
            c.banner = banner;
            c.body = body;
            c.glass = glass;
            c.headLightLed = lamps;
            c.neonProjector = Named("Neon") ?? First(ShaderKind.Neon);
            c.customizeWheel = wheels;
            c.caliperMesh = all.Where(r => r.Name is "Caliper" or "Calliper").ToArray();
            c.carPlate = plate;
            c.carSound = car.GetComponentInChildren<CarSound>(true);
            c.wheels = car.GetComponent<Wheels>();
            // Pieces painted like the body (not a separately coloured trim), the other panes, the other lamps.
            c.sharedPaint = pieces.Where(r => body is not null && r != body && r.material!.Shader == ShaderKind.CarPaint && r.material.Name == "CarPaint"
                && r.material.GetColor("_Color1") == body.material?.GetColor("_Color1")).ToArray();
            c.sharedGlass = pieces.Where(r => glass is not null && r != glass && r.material!.Shader == ShaderKind.Glass).ToArray();
            c.sharedLamps = pieces.Where(r => lamps is not null && r != lamps && r.Name == lamps.Name).ToArray();
        });
    }

    internal static bool IsWheel(MeshRenderer r) => r.GetComponentInParent<CustomizeWheel>() is not null || r.Name is "Tyre" or "Rim" or "Spoke" or "Caliper" or "Calliper";

    // The template's own tyre and rim become style 0 of each wheel.
    static CustomizeWheel[] Styles(GameObject car, CarBlueprint s)
    {
        var list = new List<CustomizeWheel>();
        var rimMat = Material.CarPaint(ColorF.FromHex("#C9CED8"), ColorF.FromHex("#596070"), 0.9f, 0.9f);
        foreach (var name in WheelNames)
        {
            var mount = car.Transform.Find("WheelMesh" + name)?.GameObject;
            if (mount is null) continue;
            float side = name.EndsWith("Left", StringComparison.Ordinal) ? -1f : 1f;
            var ownRim = mount.CreateChild("RimFactory");
            var ownTyre = mount.CreateChild("TyreFactory");
            foreach (var child in mount.Transform.Children.ToArray())
            {
                if (child.GameObject == ownRim || child.GameObject == ownTyre) continue;
                if (child.Name is "Rim" or "Spoke") child.SetParent(ownRim.Transform, true);
                else if (child.Name == "Tyre") child.SetParent(ownTyre.Transform, true);
            }
            // The rim face carries the shared rim material: make it the first renderer of the style.
            if (ownRim.GetComponentInChildren<MeshRenderer>(true) is { } face) face.material = rimMat;
            var rims = new[] { ownRim, Rim(mount, "RimMesh", s.WheelRadius, side, 10, rimMat), Rim(mount, "RimDish", s.WheelRadius, side, 0, rimMat) };
            var tyres = new[] { ownTyre, Tyre(mount, "TyreWide", s.WheelRadius * 1.02f, s.WheelRadius * 0.8f, Material.Standard(ColorF.FromHex("#2A2C31"), 0.25f)) };
            var w = mount.AddComponent<CustomizeWheel>(c => { c.rims = rims; c.tire = tyres; });
            w.RimIndex = 0;
            w.TireIndex = 0;
            list.Add(w);
        }
        return list.ToArray();
    }

    internal static MeshRenderer Part(GameObject parent, string name, MeshData mesh, Material m, Vector3 local, bool shadow = true) =>
        MeshRenderer.AddTo(parent.CreateChild(name, local), mesh, m, shadow);

    internal static GameObject Tyre(GameObject mount, string name, float radius, float width, Material m)
    {
        var go = mount.CreateChild(name);
        var t = Part(go, "Tread", CarBody.TyreMesh(radius, width), m, Vector3.Zero);
        t.farMesh = MeshFactory.Merge(new[] { (MeshFactory.Cylinder(radius, width, 10), Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, 0, 90))) });
        t.farDistance = CarBody.FarDistance;
        return go;
    }

    /// <summary>A rim style: no spokes is the dish, ten or more the mesh design, fewer the five-spoke.</summary>
    internal static GameObject Rim(GameObject mount, string name, float radius, float side, int spokes, Material m)
    {
        var go = mount.CreateChild(name);
        var style = spokes == 0 ? CarBody.RimStyle.Dish : spokes >= 10 ? CarBody.RimStyle.Mesh : CarBody.RimStyle.FiveSpoke;
        // The first renderer is the rim face: it carries the shared rim material.
        var face = Part(go, "Face", CarBody.RimMesh(radius, radius * 0.72f, side < 0f, style), m, Vector3.Zero, shadow: false);
        face.farMesh = MeshFactory.Merge(new[] { (MeshFactory.Cylinder(radius * 0.66f, radius * 0.5f, 8), Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, 0, 90))) });
        face.farDistance = CarBody.FarDistance;
        return go;
    }
}

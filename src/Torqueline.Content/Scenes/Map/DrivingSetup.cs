/*
 * Equips a loaded map for driving, through the single entry point AddTo. AddTo makes the recovery
 * components and hooks their buttons into the HUD, hands the map's usable roads to the traffic
 * controller, and adds the quality calibration. The HUD must therefore exist first. Traffic cars
 * come from a small set of templates that is built on first need and then shared by later maps.
 * Each template is assembled from a car blueprint, with simplified wheels and a single box for
 * collisions.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Vehicle.Traffic;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// What a map adds around the player's car: the flip and rescue buttons, the road traffic on the
/// map's traffic roads, and the frame-rate readout with the first-run quality calibration.
/// </summary>
public static class DrivingSetup
{
    /// <summary>Seconds from the map's start to the first flip or rescue, and between them.</summary>
    public const float FlipCooldown = 4f, RescueCooldown = 6f;

    /// <summary>
    /// The recovery components and the calibration are added on any map, while traffic appears only
    /// where the map has usable roads. With no GUI, flip and rescue still exist but get neither a
    /// button nor a shortcut key.
    /// </summary>
    public static void AddTo(MapContent content, GameUiManager ui)
    {
        var aids = new GameObject("CarRecovery");
        var flipper = aids.AddComponent<CarFlipper>(f => f.cooldownTime = FlipCooldown);
        var rescue = aids.AddComponent<CarRescue>(r => r.rescueCoolDown = RescueCooldown);
        if (ui.GUI is { } gui)
        {
            // Both pills hang from the top-left corner. The first covers 136 to 192 down and the
            // second starts at 206, which leaves a gap of 14.
            var anchor = new Vector2(0f, 0f);
            Pill(gui, "Flip", anchor, new Vector2(30, 136), () => flipper.Flip(), Key.F);
            rescue.rescueButton = Pill(gui, "Rescue", anchor, new Vector2(30, 206), () => rescue.RescueButton(), Key.B).GameObject;
        }

        Traffic(content);

        var perf = new GameObject("Performance");
        // The HUD made the frame-rate readout; the calibration samples it.
        perf.AddComponent<Optimization>();
    }

    static Button Pill(Component parent, string key, Vector2 anchor, Vector2 pos, Action onClick, Key shortcut)
    {
        // The label starts empty because Translated fills it from the key. The same key names the
        // object, so "Flip" gives "FlipButton".
        var b = DrivingHud.Translated(UiBuilder.Button(parent, "", anchor, pos, new Vector2(190, 56), onClick, 26), key);
        // Half the height of 56, which makes the ends fully round.
        b.cornerRadius = 28;
        b.topColor = ColorF.FromHex("#2A3147D9");
        b.bottomColor = ColorF.FromHex("#141826D9");
        b.shortcut = shortcut;
        b.GameObject.Name = key + "Button";
        return b;
    }

    static void Traffic(MapContent content)
    {
        // A path needs two points to have a direction, so missing roads and shorter ones are
        // dropped here.
        var roads = content.trafficRoads.Where(r => r && r.points.Count >= 2)
            .Select(r => new TrafficPath(r.points, r.loop, r.lanesEachWay, r.laneWidth, r.speedLimitKmh)).ToList();
        // Leaving here also avoids building the car templates on a map without traffic.
        if (roads.Count == 0) return;
        var parent = new GameObject("Traffic");
        var controller = parent.AddComponent<TrafficController>(c =>
        {
            // ToList gives this controller its own list, but the templates in it are the shared
            // ones, so a change to a template reaches later maps too.
            c.roads = roads;
            c.carTemplates = TrafficCars.Value.ToList();
        });
        parent.AddComponent<TrafficControl>(t =>
        {
            t.trafficController = controller;
            t.trafficParent = parent;
        });
    }

    /// <summary>
    /// Takes catalogue entries 0, 3, 6, 9, 12 and 15, or fewer if the catalogue is shorter. The
    /// second index counts the chosen cars, 0 to 5, so each gets its own paint. Being lazy, it runs
    /// only after the materials and paints declared below it are initialised.
    /// </summary>
    static readonly Lazy<GameObject[]> TrafficCars = new(() =>
        CarBlueprints.All.Where((_, i) => i % 3 == 0).Take(6).Select((b, i) => TrafficCarTemplate(b, i)).ToArray());

    static readonly Material TyreMaterial = Material.Standard(ColorF.FromHex("#1B1B1E"), 0.3f);
    static readonly Material RimMaterial = Material.Standard(ColorF.FromHex("#9CA3AF"), 0.7f, 0.8f);

    static readonly ColorF[] TrafficPaints =
    {
        ColorF.FromHex("#D9DCE1"), ColorF.FromHex("#1F2937"), ColorF.FromHex("#9F1D1D"), ColorF.FromHex("#1E3A8A"),
        ColorF.FromHex("#6B7280"), ColorF.FromHex("#F5F5F0"),
    };

    /// <summary>A traffic car: the body of a catalogue car in an ordinary colour, on a kinematic body the player can hit.</summary>
    public static GameObject TrafficCarTemplate(CarBlueprint blueprint, int index)
    {
        // The copy leaves the catalogue blueprint unchanged. Paints wrap round, so index 6 gets
        // the first one again; a negative index would throw.
        var car = blueprint with { CarName = "Traffic" + index, Paint = TrafficPaints[index % TrafficPaints.Length] };
        return TemplateBuilder.Build(car.CarName, root =>
        {
            root.Layer = Layers.Traffic;
            root.Tag = "Traffic";
            root.AddComponent<Rigidbody>(b => { b.Mass = car.Mass; b.IsKinematic = true; });
            root.AddComponent<BoxCollider>(c =>
            {
                // The box runs from 0.05 to 0.85 of the car's height: at 1.5 high it is 1.2 tall,
                // centred at 0.675, and so spans 0.075 to 1.275.
                c.Size = new Vector3(car.Width, car.Height * 0.8f, car.Length);
                c.Center = new Vector3(0f, car.Height * 0.45f, 0f);
            });
            root.AddComponent<TrafficCar>();
            // Tyres and rims merged into two meshes: a street full of traffic stays a few draws per car.
            float r = car.WheelRadius;
            // Turns the cylinder's Y axis onto the car's X axis, so that the wheels stand upright.
            var axle = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, 0f, 90f));
            // The rotation comes first in the product; the other way round, it would swing the
            // offsets too. Wheels 0 and 1 are the front pair and even numbers sit at negative X:
            // with a track of 1.6 and a wheelbase of 2.6, wheel 0 is at (-0.8, r, 1.3) and wheel 3
            // at (0.8, r, -1.3).
            MeshData Four(MeshData wheel) => MeshFactory.Merge(Enumerable.Range(0, 4).Select(i =>
                (wheel, axle * Matrix4x4.CreateTranslation((i % 2 == 0 ? -1f : 1f) * car.Track / 2f, r, (i < 2 ? 1f : -1f) * car.Wheelbase / 2f))));
            void Wheels(string name, Material material, float radius, float width, int sides, int farSides) =>
                root.CreateChild(name).AddComponent<MeshRenderer>(m =>
                {
                    m.mesh = Four(MeshFactory.Cylinder(radius, width, sides));
                    m.material = material;
                    m.farMesh = Four(MeshFactory.Cylinder(radius, width, farSides));
                    m.farDistance = CarBody.FarDistance;
                });
            Wheels("Tyres", TyreMaterial, r, r * 0.72f, 20, 8);
            // Rims are smaller across but slightly wider than the tyres, so their faces stand
            // proud instead of being buried: for r = 0.35 the widths are 0.259 and 0.252.
            Wheels("Rims", RimMaterial, r * 0.66f, r * 0.74f, 14, 6);
            CarBody.Build(root, car);
            CarBody.MergeFarParts(root);
        });
    }
}

/*
 * Gives a car one marker object and one viewpoint object for each part in Order, then hands the
 * finished list to a PartPointsManager on that car. AddTo is the way in: it takes the proportions,
 * looks up the wheels, fills a table of places and directions, and walks Order to turn the table
 * into objects. Positions are in the car's own space, with x to the right, y up and z to the
 * front. Order and the table must name the same parts.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Game.Customization;
using Torqueline.Game.Vehicle.Cameras;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// Places the customization points on a garage car from its proportions: one per part, each with
/// the viewpoint the garage camera flies to when that part is opened.
/// </summary>
internal static class MainMenuPartPoints
{
    /// <summary>The parts in marker order (their number keys follow it); decals last.</summary>
    public static readonly P[] Order =
    {
        P.BodyColor1, P.RimColor, P.CaliperColor, P.GlassColor, P.RimType, P.TireType, P.FrontLightColor, P.NeonColor, P.PlateText,
        P.ExhaustSound, P.HornSound, P.TurboSuperSound, P.MufflerSound, P.BannerImage, P.AvatarImage, P.CarPaint,
    };

    /// <summary>
    /// Without a blueprint the default sizes apply, so the points still land on a car of ordinary
    /// proportions.
    /// </summary>
    public static PartPointsManager AddTo(GameObject car, CarBlueprint? s, CarCustomize? custom)
    {
        // A car that already has its manager keeps its points, so calling this again builds no
        // second set.
        if (car.GetComponent<PartPointsManager>() is { } existing)
        {
            // Fills in the customizer only where the earlier call had none; one already set stays.
            existing.carCustomize ??= custom;
            return existing;
        }
        float len = s?.Length ?? 4.4f, wid = s?.Width ?? 1.8f, h = s?.Height ?? 1.4f, r = s?.WheelRadius ?? 0.33f;
        // With no blueprint the wheelbase is 60% of the length: 4.4 gives 2.64, which puts the
        // fallback axles at z = 1.32 and -1.32.
        float wb = s?.Wheelbase ?? len * 0.6f;
        // The wheel's real position wins. The fallback is half the width to the side at the height
        // of the wheel's radius, so the hub sits where a wheel touching the ground would have it.
        Vector3 Wheel(string name, float side, float z) =>
            car.Transform.Find("WheelMesh" + name)?.LocalPosition ?? new Vector3(side * wid / 2, r, z);
        var frontLeft = Wheel("FrontLeft", -1, wb / 2);
        var rearLeft = Wheel("RearLeft", -1, -wb / 2);
        var rearRight = Wheel("RearRight", 1, -wb / 2);
        var left = -Vector3.UnitX; var right = Vector3.UnitX; var front = Vector3.UnitZ; var rear = -Vector3.UnitZ;

        // Where each part is and which way the camera looks at it from.
        var spots = new Dictionary<P, (Vector3 at, Vector3 from)>
        {
            // The second value points from the part towards the camera. It is normalized, so the
            // distance below is the same whatever mix of directions goes in.
            [P.BodyColor1] = (new Vector3(wid / 2, h * 0.5f, 0.1f), Vector3.Normalize(right + front * 0.35f)),
            [P.RimColor] = (frontLeft + left * 0.1f, Vector3.Normalize(left + front * 0.3f)),
            [P.RimType] = (frontLeft + new Vector3(-0.1f, 0.32f, 0), Vector3.Normalize(left + front * 0.5f)),
            [P.CaliperColor] = (rearLeft + left * 0.1f, Vector3.Normalize(left + rear * 0.3f)),
            [P.TireType] = (rearRight + right * 0.1f, Vector3.Normalize(right + rear * 0.3f)),
            [P.GlassColor] = (new Vector3(0, h * 0.86f, -len * 0.05f), Vector3.Normalize(right * 0.6f + Vector3.UnitY * 0.5f + front * 0.5f)),
            [P.FrontLightColor] = (new Vector3(-wid * 0.3f, h * 0.5f, len / 2), Vector3.Normalize(front + left * 0.35f)),
            [P.HornSound] = (new Vector3(wid * 0.3f, h * 0.42f, len / 2), Vector3.Normalize(front + right * 0.35f)),
            [P.NeonColor] = (new Vector3(-wid / 2, 0.14f, -len * 0.12f), Vector3.Normalize(left + Vector3.UnitY * 0.1f)),
            [P.PlateText] = (new Vector3(0, h * 0.36f, -len / 2), Vector3.Normalize(rear + right * 0.15f)),
            [P.ExhaustSound] = (new Vector3(wid * 0.32f, 0.26f, -len / 2), Vector3.Normalize(rear + right * 0.4f)),
            [P.MufflerSound] = (new Vector3(-wid * 0.32f, 0.26f, -len / 2), Vector3.Normalize(rear + left * 0.4f)),
            [P.TurboSuperSound] = (new Vector3(0, h * 0.62f, len * 0.34f), Vector3.Normalize(front + Vector3.UnitY * 0.6f)),
            [P.BannerImage] = (new Vector3(-0.45f, h + 0.55f, 0), Vector3.Normalize(right + front * 0.4f)),
            [P.AvatarImage] = (new Vector3(0.45f, h + 0.55f, 0), Vector3.Normalize(right + front * 0.4f)),
            [P.CarPaint] = (new Vector3(-wid / 2, h * 0.5f, -len * 0.12f), Vector3.Normalize(left + rear * 0.25f)),
        };

        // The holder is a child of the car, so markers and viewpoints move and turn with it.
        var holder = car.CreateChild("PartPoints");
        var points = new List<PartPoint>();
        foreach (var part in Order)
        {
            // A part listed in Order but absent from the table throws here, so add new parts to
            // both.
            var (at, from) = spots[part];
            var point = holder.CreateChild("Point" + part, at).AddComponent<PartPoint>(p => p.customizePart = part);
            // Near enough to fill the view with the part, high enough to see over it.
            var eye = at + from * (part is P.GlassColor or P.BannerImage or P.AvatarImage ? 4.2f : 3.1f) + new Vector3(0, 0.55f, 0);
            // With the default sizes the plate is at (0, 0.504, -2.2) and its eye comes out near
            // (0.46, 1.054, -5.27).
            var view = holder.CreateChild("View" + part, eye);
            // Both points are in the holder's space, so this is a local rotation. It aims back at
            // the part and so tilts down to make up for the raised eye.
            view.Transform.LocalRotation = MathEx.LookRotation(Vector3.Normalize(at - eye));
            point.cameraPos = view.Transform;
            // The banner parts look at the banner itself, from in front of it, once it exists.
            if (part is P.BannerImage or P.AvatarImage && car.GetComponentInChildren<Banner>(true) is { } banner)
                view.AddComponent<TemporaryAvatarCamPosFixer>(f => { f.fix = true; f.banner = banner.Transform; f.distance = 4.5f; });
            // Added in the order of the loop, so an index in partPoints is also the index in
            // Order.
            points.Add(point);
        }
        return car.AddComponent<PartPointsManager>(m => { m.carCustomize = custom; m.partPoints = points.ToArray(); });
    }
}

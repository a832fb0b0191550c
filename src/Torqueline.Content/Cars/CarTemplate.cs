using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Cars;

/// <summary>
/// Builds a drivable car template: body with colliders on a rigid body, four suspended wheels with
/// meshes and callipers, the drive model with its three sets, sound, camera anchors and the
/// procedural body. The root's origin is on the ground between the axles.
/// </summary>
public static class CarTemplate
{
    public const string ResourceFolder = "Online/";

    /// <summary>Spring travel left at rest; the mounts sit this far above the tyre centres.</summary>
    const float RideTravel = 0.12f;

    public static GameObject Build(CarBlueprint car, Enums.CarStatus status = Enums.CarStatus.Offline, bool withVisuals = true) =>
        TemplateBuilder.Build(car.CarName, root => Assemble(root, car, status, withVisuals));

    static void Assemble(GameObject root, CarBlueprint car, Enums.CarStatus status, bool withVisuals)
    {
        root.Layer = Layers.Car;
        root.Tag = "Player";
        float r = car.WheelRadius;
        float bodyBottom = r * 0.85f;
        float beltLine = MathF.Max(bodyBottom + 0.35f, car.Height * 0.6f);

        var lower = root.CreateChild("BodyCollider");
        lower.Layer = Layers.CarPaint;
        lower.Tag = "CarCollider";
        lower.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(car.Width, beltLine - bodyBottom, car.Length);
            b.Center = new Vector3(0f, (beltLine + bodyBottom) * 0.5f, 0f);
        });
        var cabin = root.CreateChild("CabinCollider");
        cabin.Layer = Layers.CarPaint;
        cabin.Tag = "CarCollider";
        cabin.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(car.Width * 0.8f, car.Height - beltLine, car.Length * 0.45f);
            b.Center = new Vector3(0f, (car.Height + beltLine) * 0.5f, -car.Length * 0.04f);
        });

        var rb = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = car.Mass;
            b.Drag = 0.012f;
            b.AngularDrag = 0.6f;
        });
        // Low and slightly behind the middle: planted, and willing to rotate under power.
        root.AddComponent<CenterOfMass>(c => c.centerOfMass = new Vector3(0f, r * 0.9f, car.RearDrive ? -0.08f * car.Wheelbase : 0f));

        var stats = CarTuning.Build(car);
        var normal = stats[0];
        var wheelSet = root.AddComponent<Wheels>();
        var mountY = r + RideTravel;
        var positions = new[]
        {
            new Vector3(-car.Track / 2f, mountY, car.Wheelbase / 2f), new Vector3(car.Track / 2f, mountY, car.Wheelbase / 2f),
            new Vector3(-car.Track / 2f, mountY, -car.Wheelbase / 2f), new Vector3(car.Track / 2f, mountY, -car.Wheelbase / 2f),
        };
        string[] names = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };
        float corner = car.Mass / 4f;
        for (int i = 0; i < 4; i++)
        {
            var mount = root.CreateChild("Wheel" + names[i], positions[i]);
            mount.Layer = Layers.Wheel;
            wheelSet.wheels[i] = mount.AddComponent<WheelCollider>(w =>
            {
                w.Radius = r;
                w.Mass = 18f + r * 20f;
                w.SpringLength = normal.SuspensionHeight;
                w.MaxSpringForce = normal.SuspensionForce;
                float k = normal.SuspensionForce / normal.SuspensionHeight;
                w.Damper = 2f * MathF.Sqrt(k * corner) * 0.45f;
                w.GroundLayers = LayerMask.DefaultRaycastLayers;
            });
            wheelSet.wheelSkids[i] = mount.AddComponent<WheelSlipSkid>(k => k.wheelCollider = wheelSet.wheels[i]);
            var meshObj = root.CreateChild("WheelMesh" + names[i], positions[i] - new Vector3(0, RideTravel, 0));
            var calliper = root.CreateChild("Calliper" + names[i], positions[i] - new Vector3(0, RideTravel, 0));
            wheelSet.wheelsMesh[i] = meshObj.Transform;
            wheelSet.calliperMesh[i] = calliper.Transform;
            if (withVisuals) CarBody.Wheel(meshObj, calliper, car, i % 2 == 0);
        }

        var physics = root.AddComponent<CarPhysics>(p =>
        {
            p.carStats = stats;
            p.wheels = wheelSet;
        });
        physics.ChangeState(stats[(int)Enums.EngineState.Racing]);

        var sound = root.CreateChild("Sound").AddComponent<CarSound>(s =>
        {
            s.carEngineSounds.Add(TemplateBuilder.Build("Engine", go => go.AddComponent<EngineSound>(e => e.Character = EngineFor(car))));
            s.shiftingSounds.Add(TemplateBuilder.Build("Shift", go => go.AddComponent<ShiftSound>()));
            s.HornSounds.AddRange(Enumerable.Range(0, SoundBank.HornCount).Select(SoundBank.Horn));
            CarExhaust.AddMufflers(s);
            // Muscle cars whine with a supercharger, the others whistle with a turbo; three of each to pick from.
            s.TurboOrSuperCharger = car.Style != BodyStyle.Muscle;
            foreach (var (name, low, high, spool) in new[] { ("Small", 2400f, 7800f, 0.45f), ("Street", 1800f, 6200f, 0.7f), ("Big", 1300f, 4800f, 1.1f) })
                s.turboCharger.Add(TemplateBuilder.Build("Turbo" + name, go => go.AddComponent<TurboSound>(t => { t.LowHz = low; t.HighHz = high; t.SpoolSeconds = spool; })));
            foreach (var (name, whine) in new[] { ("Roots", 9f), ("Twin", 12f), ("Screw", 16f) })
                s.superCharger.Add(TemplateBuilder.Build("Supercharger" + name, go => go.AddComponent<SuperchargerSound>(c => c.WhinePerRev = whine)));
        });
        physics.carSound = sound;
        CarExhaust.Build(root, car, sound, withVisuals);

        var points = root.AddComponent<CarCameraPoints>();
        points.hood = root.CreateChild("CamHood", new Vector3(0f, car.Height * 0.78f, car.Length * 0.18f)).Transform;
        points.front = root.CreateChild("CamFront", new Vector3(0f, car.Height * 0.55f, car.Length * 0.52f)).Transform;
        points.wheel = root.CreateChild("CamWheel", new Vector3(-car.Width * 0.55f, r * 1.2f, car.Wheelbase * 0.15f)).Transform;
        points.fps = root.CreateChild("CamFps", new Vector3(-car.Track * 0.22f, car.Height * 0.82f, -car.Length * 0.05f)).Transform;

        // On the mini-map: the network component marks it as the player's own or paints another player's orange.
        var arrow = CarMarker.Value;
        root.AddComponent<Torqueline.Game.Modes.Hud.MiniMapObj>(m => { m.car = true; m.mapImage = arrow; m.cursorImage = arrow; m.imageSize = new Vector2(34, 34); });

        root.AddComponent<NetworkCar>(n =>
        {
            n.carStatus = status;
            n.carPhysics = physics;
            n.carSound = sound;
        });
        // Voice chat: the microphone transmits only while push-to-talk is held, on the player's own car.
        // (PushToTalk finds the copy's own recorder when it wakes.)
        root.AddComponent<VoiceRecorder>();
        var talk = root.AddComponent<PushToTalk>();

        if (withVisuals)
        {
            CarBody.Build(root, car);
            CarLook.Attach(root, car);
            if (root.Transform.Find("Bodywork") is { } body) CarCabin.Build(root, car, points.fps, body.GameObject);
        }
        // What another player's copy must not run: this device's push-to-talk and the cabin's steering wheel
        // follow the local controls. The garage car drives nowhere and talks to no one.
        var net = root.GetComponent<NetworkCar>()!;
        net.scriptsOnline.Add(talk);
        net.scriptsOnline.AddRange(root.GetComponentsInChildren<Torqueline.Game.Vehicle.Cabin.Interior>(true));
        net.scriptsGarage.Add(talk);
    }

    // White with a dark rim: the player's own reads white on the map, another player's takes its orange tint.
    static readonly Lazy<Engine.Rendering.Texture> CarMarker = new(() =>
        Torqueline.Content.Scenes.Map.HudArt.PlayerArrow(Engine.Rendering.ColorF.White, Engine.Rendering.ColorF.FromHex("#111827")));

    static EngineCharacter EngineFor(CarBlueprint car) => car.Power switch
    {
        < 150f => EngineCharacter.Inline4,
        < 250f => car.Style == BodyStyle.Coupe ? EngineCharacter.Flat4 : EngineCharacter.Inline6,
        < 330f => car.Style == BodyStyle.Muscle ? EngineCharacter.V8 : EngineCharacter.Inline6,
        < 500f => EngineCharacter.V8,
        _ => EngineCharacter.V12,
    };

    /// <summary>Registers "Online/" + car name for every car of the catalogue that has a blueprint.</summary>
    public static void RegisterAll(Enums.CarStatus status = Enums.CarStatus.Offline)
    {
        var catalogue = Resources.Load<GameData>(GameData.ResourcePath);
        var names = catalogue?.cars.Select(c => c.CarName) ?? CarBlueprints.All.Select(s => s.CarName);
        foreach (var name in names)
        {
            var blueprint = CarBlueprints.Find(name);
            if (blueprint is null)
            {
                Log.Warning($"Car '{name}' has no body or tuning and cannot be driven");
                continue;
            }
            Resources.RegisterTemplate(ResourceFolder + name, () => Build(blueprint, status));
        }
    }
}

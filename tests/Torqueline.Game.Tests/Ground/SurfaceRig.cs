/*
 * Test fixture that ties a driven car, its wheels and a GroundDetected together, so surface tests
 * can change the ground under the car and read what follows. Create is the way in: it builds the
 * drive, retags the pad, hands the car to the detector and then runs one frame. After that a test
 * advances time with Frame, or writes skid intensities by hand with Skid. Surface supplies
 * ready-made ground entries to pass to Create.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Ground;

/// <summary>The starting car settled on a pad whose tag names the surface, with a ground detection built for it.</summary>
internal sealed class SurfaceRig
{
    public DriveRig Drive { get; }
    public GroundDetected Detector { get; }
    public GameObject CarObject => Drive.Car.GameObject;
    public Wheels Wheels => Drive.Car.wheels!;
    public WheelSkid[] Skids { get; }

    SurfaceRig(DriveRig drive, GroundDetected detector)
    {
        Drive = drive;
        Detector = detector;
        Skids = Wheels.wheels.Select(w => w.GetComponent<WheelSkid>()!).ToArray();
    }

    /// <summary>
    /// The pad is retagged after the drive exists because SetPadTag searches the live world and
    /// reaches just the colliders present at that moment. The closing frame runs once the detector,
    /// and the strip if one is given, have been handed the car.
    /// </summary>
    public static SurfaceRig Create(HeadlessHost host, string padTag, Enums.EngineState state = Enums.EngineState.Racing, bool dynamicFriction = false, SkidMarkStrip? strip = null, params Torqueline.Game.Vehicle.Ground[] grounds)
    {
        var drive = DriveRig.Create(host, CarBlueprints.Find(Data.StartingCar)!, state);
        SetPadTag(padTag);
        var detector = new GameObject("GroundDetected").AddComponent<GroundDetected>(g =>
        {
            g.grounds = grounds.ToList();
            g.DynamicFriction = dynamicFriction;
        });
        detector.OnReadyCar(drive.Car.GameObject);
        strip?.OnReadyCar(drive.Car.GameObject);
        var rig = new SurfaceRig(drive, detector);
        drive.Frame();
        return rig;
    }

    public static void SetPadTag(string tag)
    {
        foreach (var c in EngineObject.FindObjectsOfType<BoxCollider>())
            if (c.Name == "Pad") c.GameObject.Tag = tag;
    }

    public static readonly AudioClip Loop = new("loop", new float[4800], AudioService.DefaultSampleRate);

    public static GameObject EmitterTemplate(string name) => TemplateBuilder.Build(name, go => go.AddComponent<ParticleEmitter>());

    /// <summary>
    /// The tag doubles as the name, and drag is the one physical value a caller can vary. Each call
    /// builds fresh emitter templates, while the skid and dust sounds share the one Loop clip.
    /// </summary>
    public static Torqueline.Game.Vehicle.Ground Surface(string tag, float drag = 0.01f) => new()
    {
        name = tag,
        tag = { tag },
        SkidMarksColor = new Rgba32(20, 20, 20, 200),
        dustPaticlePrefab = EmitterTemplate("Dust"),
        dustParticalColor = new Rgba32(180, 160, 120, 120),
        dustMaxParticle = 1.5f,
        skidPaticlePrefab = EmitterTemplate("Smoke"),
        skidParticalColor = new Rgba32(230, 230, 230, 160),
        skidMaxPaticle = 3f,
        skidMinPaticle = 1f,
        startSkidVal = 0.2f,
        skidSoundIntensity = 0.8f,
        skidSound = Loop,
        dustSoundIntensity = 0.6f,
        dustSound = Loop,
        fSlip = 0.3f,
        fForce = 0.9f,
        drag = drag,
    };

    public void Frame() => Drive.Frame();

    /// <summary>Skid intensities as the drive would leave them; nothing recomputes them while no strip is set.</summary>
    public void Skid(params float[] perWheel)
    {
        for (int i = 0; i < 4; i++) Skids[i].intensity = perWheel[i];
    }
}

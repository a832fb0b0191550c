/*
 * Builds a customization screen and a small car in code and wires them together, so that tests can
 * drive the game's components without a scene or a car template. The constructor makes the screen
 * and its setter panels first, then the car with its sound, wheels and renderers, and links the
 * two at the end. It does not call Init on the car; a test does that itself, with the status it
 * needs. Open then hands the car an indicator for one part.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Game.Tests.Customization;

/// <summary>A small car with every customizable part, and the customization screen's panels.</summary>
public sealed class CarRig
{
    /// <summary>
    /// The glass material below is built with this alpha, so a test can compare against the
    /// starting value without repeating the number.
    /// </summary>
    public const float GlassAlpha = 0.35f;

    public readonly CarCustomize car;
    public readonly CarCustomizeUIManager ui;
    /// <summary>
    /// Field initializers run before the constructor body, so the mixer exists by the time the
    /// car's callback reads it.
    /// </summary>
    public readonly AudioMixer mixer = AudioMixer.CreateDefault();

    /// <summary>
    /// The name goes to both the root object and the car's carName, under which its data is stored.
    /// Two rigs with the same name therefore share one saved look.
    /// </summary>
    public CarRig(bool withBody2, string carName = "RigCar")
    {
        ui = new GameObject("Screen").AddComponent<CarCustomizeUIManager>(u =>
        {
            u.setMaterialDouble = new GameObject("Double").AddComponent<SetMaterialDouble>(p =>
            {
                p.colorPlate = Plate(); p.colorPlate1 = Plate(); p.h = Slider(); p.h1 = Slider(); p.m = Slider(); p.ss = Slider();
            });
            u.setMaterial = new GameObject("Single").AddComponent<SetMaterial>(p => { p.colorPlate = Plate(); p.h = Slider(); p.m = Slider(); p.ss = Slider(); });
            u.setSingleColor = new GameObject("Light").AddComponent<SetSingleColor>(p => { p.colorPlate = Plate(); p.h = Slider(); });
            u.setMesh = new GameObject("Mesh").AddComponent<SetMesh>();
            u.setSound = new GameObject("Sound").AddComponent<SetSound>();
            u.setSoundHorn = new GameObject("Horn").AddComponent<SetSoundHorn>();
            u.setExhaust = new GameObject("Exhaust").AddComponent<SetExhaust>(p =>
            {
                // These three sliders run from -20 to 10 instead of the helper's default range of
                // 0 to 1.
                p.slider1 = Slider(-20, 10); p.slider2 = Slider(-20, 10); p.slider3 = Slider(-20, 10);
            });
            u.setText = new GameObject("Text").AddComponent<SetText>(p => p.inputField = new GameObject("Field").AddComponent<InputField>());
            u.listPanel = new GameObject("List");
            u.totalMoneyText = new GameObject("Total").AddComponent<Text>();
        });

        var root = new GameObject(carName);
        var sound = root.CreateChild("Sound").AddComponent<CarSound>(s =>
        {
            s.HornSounds.AddRange(Enumerable.Range(0, 4).Select(i => new AudioClip("Horn" + i, new float[16], 8000)));
        });
        sound.hornSound = sound.GameObject.AddComponent<AudioSource>();
        // ToArray runs the lazy query once, here. Enumerating the query again would add another
        // set of wheel children to the root.
        var wheels = Enumerable.Range(0, 2).Select(i => Wheel(root, i)).ToArray();
        car = root.AddComponent<CarCustomize>(c =>
        {
            c.carName = carName;
            c.mixer = mixer;
            c.body = Renderer(root, "Body", Material.CarPaint(ColorF.FromHex("#C0392B"), ColorF.FromHex("#2C3E50")));
            // Without the flag body2 is never assigned, which gives tests a car with a single
            // paintable body.
            if (withBody2) c.body2 = Renderer(root, "Body2", Material.CarPaint(ColorF.FromHex("#FFFFFF"), ColorF.FromHex("#000000")));
            c.glass = Renderer(root, "Glass", Material.Glass(new ColorF(0.1f, 0.1f, 0.12f, GlassAlpha)));
            c.headLightLed = Renderer(root, "Lamp", Material.Emissive(new ColorF(2f, 2f, 1.8f)));
            c.neonProjector = Renderer(root, "Neon", Material.Neon(new ColorF(0.3f, 1.5f, 2.4f, 1f)));
            c.customizeWheel = wheels;
            c.caliperMesh = new[] { Renderer(root, "Caliper", Material.CarPaint(ColorF.FromHex("#F1C40F"), ColorF.FromHex("#F1C40F"))) };
            c.carSound = sound;
            c.carPlate = root.CreateChild("Plate").AddComponent<CarPlate>(p => p.PlateText = "TQ 001");
        });
        ui.carCustomize = car;
    }

    static ColorPlate Plate() => new GameObject("Plate").AddComponent<ColorPlate>();

    static Slider Slider(float min = 0f, float max = 1f) => new GameObject("Slider").AddComponent<Slider>(s => { s.minValue = min; s.maxValue = max; });

    /// <summary>
    /// Each renderer sits on its own child and draws a unit box, so its faces lie at -0.5 and 0.5
    /// on each axis. The decal tests take their hit points from this.
    /// </summary>
    static MeshRenderer Renderer(GameObject parent, string name, Material m) =>
        parent.CreateChild(name).AddComponent<MeshRenderer>(r => { r.mesh = MeshFactory.Box(System.Numerics.Vector3.One); r.material = m; });

    /// <summary>
    /// Three rims and two tyres make 0 to 2 the rim indexes and 0 to 1 the tyre indexes.
    /// </summary>
    static CustomizeWheel Wheel(GameObject root, int i)
    {
        var w = root.CreateChild("Wheel" + i);
        var rims = Enumerable.Range(0, 3).Select(k =>
        {
            var rim = w.CreateChild("Rim" + k);
            Renderer(rim, "Mesh", Material.CarPaint(ColorF.FromHex("#BDC3C7"), ColorF.FromHex("#7F8C8D")));
            return rim;
        }).ToArray();
        var tyres = Enumerable.Range(0, 2).Select(k => w.CreateChild("Tyre" + k)).ToArray();
        return w.AddComponent<CustomizeWheel>(c => { c.rims = rims; c.tire = tyres; });
    }

    public void Open(Torqueline.Game.Profile.Enums.CustomizePart part)
    {
        var indicator = new GameObject("Indicator").AddComponent<CarCustomizeIndicator>(i => i.customizePart = part);
        car.ButonClick(indicator);
    }
}

// The car's parts and working materials, and taking its own copies of those materials on wake.
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;
using Torqueline.Game.Customization.Decals;

namespace Torqueline.Game.Customization;

/// <summary>
/// A car's look and sound: applies a stored record, captures the car back into one, previews the
/// open part from the customization panels, lists what differs from the last saved state,
/// reverts single parts and saves.
/// </summary>
public sealed partial class CarCustomize : Component
{
    public const float ColorTolerance = 1e-10f;
    public const int DecalSize = 2048;
    /// <summary>The neon projector always glows at this alpha; the profile keeps only its red, green and blue.</summary>
    public const float NeonAlpha = 0.66f;

    public string carName = "";
    public Banner? banner;
    public MeshRenderer? body, body2, headLightLed, glass, neonProjector;
    public CustomizeWheel[] customizeWheel = Array.Empty<CustomizeWheel>();
    public MeshRenderer[] caliperMesh = Array.Empty<MeshRenderer>();
    public CarSound? carSound;
    public CarPlate? carPlate;
    public Wheels? wheels;
    /// <summary>The mixer holding "Exhaust1".."Exhaust3"; the game's mixer when not set.</summary>
    public AudioMixer? mixer;

    /// <summary>Other pieces of the paint, glass and headlights; they take the working material of their kind.</summary>
    public MeshRenderer[] sharedPaint = Array.Empty<MeshRenderer>(), sharedGlass = Array.Empty<MeshRenderer>(), sharedLamps = Array.Empty<MeshRenderer>();

    public Material? bodyColorMat1, bodyColorMat2, frontLightMat, glassMat, rimMat, caliperMat, neonMat;
    public CarData carData = new();
    public CarData lastCarData = new();
    public Enums.CustomizePart customizePart;
    public bool active;
    public List<Enums.CustomizePart> changedCustomizeParts = new();
    public Enums.CarStatus carStatus = Enums.CarStatus.Garage;
    public float frontLightIntensity = 4f;
    public int turboSuperIndex, mufflerIndex, hornIndex;
    public bool start;

    /// <summary>The decal painter's layer for a body, when it exists; captured on save.</summary>
    public Func<MeshRenderer, Texture?>? paintedTexture;

    AudioMixer Mixer => mixer ??= SoundManager.Instance?.AudioMixer ?? AudioService.Current.Mixer;

    static readonly string[] ExhaustNames = { "Exhaust1", "Exhaust2", "Exhaust3" };

    protected override void Awake()
    {
        bodyColorMat1 = Own(body);
        bodyColorMat2 = body2 is null ? null : Own(body2);
        // The decal layer is laid out over the body's sides; its mesh is given that layout once.
        if (body?.mesh is { } bm) DecalAtlas.Prepare(bm);
        if (body2?.mesh is { } bm2) DecalAtlas.Prepare(bm2);
        frontLightMat = Own(headLightLed);
        glassMat = Own(glass);
        neonMat = Own(neonProjector);
        Share(sharedPaint, bodyColorMat1);
        Share(sharedGlass, glassMat);
        Share(sharedLamps, frontLightMat);
        rimMat = customizeWheel.Length > 0 ? customizeWheel[0].CurrentRimMat?.Clone() : null;
        caliperMat = caliperMesh.Length > 0 ? caliperMesh[0].material?.Clone() : null;
        carData = lastCarData = Data.GetCarData(carName, GetDefaultData());
        foreach (var w in customizeWheel)
        {
            w.RimIndex = carData.RimsIndex;
            w.TireIndex = carData.TireIndex;
        }
        ShareWheelMaterials();
        if (carSound is not null) carData.carSoundIndex = carSound.carEngineSoundIndex;
    }

    static void Share(MeshRenderer[] pieces, Material? working)
    {
        if (working is null) return;
        foreach (var r in pieces) if (r is not null) r.material = working;
    }

    static Material? Own(MeshRenderer? r)
    {
        if (r?.material is null) return null;
        r.material = r.material.Clone();
        return r.material;
    }

    void ShareWheelMaterials()
    {
        foreach (var w in customizeWheel) w.CurrentRimMat = rimMat;
        foreach (var c in caliperMesh) if (c is not null && caliperMat is not null) c.material = caliperMat;
    }
}

using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// The garage's decal painting: switches between the garage camera and the painting camera,
/// keeps the mirrored painter opposite the real one, and passes the paint panel's settings on.
/// The basic pictures are free to paint from the start; a decal card unlocks its own picture.
/// </summary>
public sealed class DecalManager : Component
{
    public static DecalManager? Instance { get; private set; }

    public Transform? center;
    public GameObject? MainCamera, DecalCamera;
    public DecalHelper? decalHelper;
    public Transform? camTrans, mirrorTrans;
    /// <summary>The garage camera's pivot, whose turn the painting pivot takes over and hands back.</summary>
    public Transform? mainPivot;
    public bool active;

    /// <summary>Pictures every player may paint, with no card.</summary>
    public static readonly IReadOnlyList<string> BasicPictures = new[] { "Decals/BasicStripes", "Decals/BasicChecker", "Decals/BasicWave", "Decals/BasicBolt" };

    /// <summary>The catalogue card of the chosen picture (null for a basic picture); a card must stay owned to stamp.</summary>
    public InventoryItem? DecalCard { get; private set; }

    /// <summary>The chosen picture's path, whichever way it was unlocked.</summary>
    public string? PicturePath { get; private set; }

    bool hasPicture;

    static DecalManager() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool DecalActive
    {
        get => active;
        set
        {
            if (value && MainCamera is null && Camera.Main is { } main && main.GameObject != DecalCamera)
            {
                // The garage camera may be made after the painter; take the one drawing now.
                MainCamera = main.GameObject;
                mainPivot ??= main.Transform.Parent;
            }
            // Start painting from the view the garage camera had.
            if (value && !active && mainPivot is not null && camTrans is not null) camTrans.LocalRotation = mainPivot.LocalRotation;
            MainCamera?.SetActive(!value);
            if (value) CameraMenuManager.Instance?.FreeCam?.SetCameraBack();
            DecalCamera?.SetActive(value);
            active = value;
            if (decalHelper is not null) decalHelper.DecalActive = value;
        }
    }

    public bool DecalMirrorActive
    {
        get => decalHelper?.DecalMirrorActive ?? false;
        set { if (decalHelper is not null) decalHelper.DecalMirrorActive = value; }
    }

    public float DecalAngle { set { if (decalHelper is not null) decalHelper.Angle = value; } }
    public Vector3 DecalScale { set { if (decalHelper is not null) decalHelper.Scale = value; } }
    public float DecalOpasity { set { if (decalHelper is not null) decalHelper.Opasity = value; } }
    public ColorF DecalColor { set { if (decalHelper is not null) decalHelper.DecalColor = value; } }

    /// <summary>Chooses the picture of a decal card; false (and nothing chosen) when the card is not owned.</summary>
    public bool SelectDecal(InventoryItem card, Texture picture)
    {
        if (!Owns(card))
        {
            Log.Info($"Decal card {card.id} is not owned; its picture cannot be painted");
            return false;
        }
        Choose(card, card.itemSprite, picture);
        return true;
    }

    /// <summary>Chooses one of the basic pictures; false for any other path.</summary>
    public bool SelectBasic(string path, Texture picture)
    {
        if (!BasicPictures.Contains(path)) return false;
        Choose(null, path, picture);
        return true;
    }

    void Choose(InventoryItem? card, string? path, Texture picture)
    {
        DecalCard = card;
        PicturePath = path;
        hasPicture = true;
        if (decalHelper is not null) decalHelper.DecalSprite = picture;
    }

    /// <summary>True when the inventory holds at least one of this decal card.</summary>
    public static bool Owns(InventoryItem card) =>
        card.itemType == Enums.InventoryItemType.DecalCard && Data.GetInventoryData().items.Any(e => e.item.id == card.id && e.itemAmount > 0);

    /// <summary>Stamps the chosen picture; nothing happens without one, or when its card is no longer owned.</summary>
    public void DecalPress()
    {
        if (decalHelper is null || !hasPicture || (DecalCard is { } card && !Owns(card))) return;
        decalHelper.PressPaint();
    }

    /// <summary>The car being painted: both rays aim at its body, and the aim stays a little around it.</summary>
    public void Bind(CarCustomize? car)
    {
        Car = car;
        var body = car?.body;
        if (decalHelper is null) return;
        if (decalHelper.decal is { } ray) ray.body = body;
        if (decalHelper.decalMirror?.GetComponent<DecalRay>() is { } mirror) mirror.body = body;
        if (body?.mesh is not { VertexCount: > 0 } mesh) return;
        DecalAtlas.Prepare(mesh);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var w = body.Transform.TransformPoint(p);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        if (decalHelper.decalT is { } aim) aim.Position = new Vector3((lo.X + hi.X) * 0.5f, lo.Y + (hi.Y - lo.Y) * 0.4f, (lo.Z + hi.Z) * 0.5f);
        const float margin = 0.3f;
        (decalHelper.xMin, decalHelper.xMax) = (lo.X - margin, hi.X + margin);
        (decalHelper.yMin, decalHelper.yMax) = (lo.Y - margin, hi.Y + margin);
        (decalHelper.zMin, decalHelper.zMax) = (lo.Z - margin, hi.Z + margin);
    }

    /// <summary>The car the painter works on.</summary>
    public CarCustomize? Car { get; private set; }

    DecalPainter? Painter => decalHelper?.paintM;

    /// <summary>Takes back the last stamp.</summary>
    public bool Undo() => Painter?.Undo() ?? false;

    /// <summary>Removes every decal from the car's bodies.</summary>
    public void Clear()
    {
        if (Painter is not { } painter || Car is null) return;
        if (Car.body is { } b) painter.Clear(b);
        if (Car.body2 is { } b2) painter.Clear(b2);
    }

    /// <summary>Turns the painting view around the car by some degrees.</summary>
    public void Turn(float degrees)
    {
        if (camTrans is null) return;
        var e = camTrans.LocalEulerAngles;
        camTrans.LocalRotation = MathEx.Euler(e.X, e.Y + degrees, e.Z);
    }

    /// <summary>Painting is kept with the car's other changes when the player buys.</summary>
    public void DecalSave() { }

    protected override void Update()
    {
        if (camTrans is null) return;
        if (active)
        {
            if (mirrorTrans is not null)
            {
                var p = camTrans.Position;
                mirrorTrans.Position = new Vector3(-p.X, p.Y, p.Z);
                var e = camTrans.LocalEulerAngles;
                mirrorTrans.LocalRotation = MathEx.Euler(e.X, -e.Y, e.Z);
            }
            if (mainPivot is not null) mainPivot.LocalRotation = camTrans.LocalRotation;
        }
        else if (mainPivot is not null)
        {
            camTrans.LocalRotation = mainPivot.LocalRotation;
        }
    }
}

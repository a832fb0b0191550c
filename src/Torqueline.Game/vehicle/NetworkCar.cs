using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Customization;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// Every car's role at start: it starts the drive model and removes what the role does not need
/// (a garage car loses its drivable parts and is held in place; an offline car loses the online ones).
/// </summary>
public sealed class NetworkCar : Component, INetworkCar
{
    public CarSound? carSound;
    public CarPhysics? carPhysics;
    public Enums.CarStatus carStatus = Enums.CarStatus.Online;
    public Enums.ModType modType = Enums.ModType.FreeOnline;

    public List<Component> scriptsOffline = new(), componentsOffline = new();
    public List<GameObject> gameObjectsOffline = new();
    public List<Component> scriptsGarage = new(), componentsGarage = new();
    public List<GameObject> gameObjectsGarage = new();
    public List<Component> scriptsOnline = new(), componentsOnline = new();
    public List<GameObject> gameObjectsOnline = new();

    public Enums.CarStatus CarStatus { get => carStatus; set => carStatus = value; }
    public Enums.ModType ModType { get => modType; set => modType = value; }

    public bool start;
    public bool ground;

    protected override void Start()
    {
        carPhysics ??= GetComponent<CarPhysics>();
        carSound ??= GetComponent<CarSound>();
        carPhysics?.Init(carStatus);
        GetComponent<CarCustomize>()?.Init(carStatus);
        switch (carStatus)
        {
            case Enums.CarStatus.Offline:
                DestroyAll(scriptsOffline, componentsOffline, gameObjectsOffline);
                if (carSound is not null) carSound.isMine = true;
                break;
            case Enums.CarStatus.Garage:
                DestroyAll(scriptsGarage, componentsGarage, gameObjectsGarage);
                if (carPhysics is not null) carPhysics.fakeDriftWheel = false;
                if (GetComponent<Rigidbody>() is { } rb)
                    rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;
                if (carSound is not null) carSound.isMine = true;
                if (InputApi.Instance is { } input) input.clutch = 1f;
                break;
            case Enums.CarStatus.Online:
                StartOnline();
                break;
        }
        start = true;
    }

    void StartOnline()
    {
        var link = GetComponent<Online.OnlineCar>();
        if (link is null || link.IsMine)
        {
            if (carSound is not null) carSound.isMine = true;
            return;
        }
        // Another player's car: moved only by its streamed pose.
        if (carSound is not null) carSound.isMine = false;
        if (GetComponent<Rigidbody>() is { } rb)
        {
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }
        if (Online.OnlineManager.Instance?.RoomGameType is { } mode && Enum.TryParse<Enums.ModType>(mode, out var m) && Enum.IsDefined(m)) modType = m;
        if (modType is Enums.ModType.RallyOnline or Enums.ModType.DriftOnline or Enums.ModType.StuntOnline) SetCollider(modType);
        DestroyAll(scriptsOnline, componentsOnline, gameObjectsOnline);
        ground = true;
    }

    /// <summary>In event modes another player's car is a ghost: its body colliders are switched off.</summary>
    public void SetCollider(Enums.ModType mode)
    {
        if (GetComponent<Online.OnlineCar>() is not { IsMine: false }) return;
        if (mode is not (Enums.ModType.RallyOnline or Enums.ModType.DriftOnline or Enums.ModType.StuntOnline)) return;
        int paint = Layers.NameToLayer("CarPaint");
        foreach (var c in GetComponentsInChildren<Collider>(true))
            if (c.Tag == "CarCollider" || (paint >= 0 && c.GameObject.Layer == paint)) c.Enabled = false;
    }

    static void DestroyAll(List<Component> scripts, List<Component> components, List<GameObject> objects)
    {
        foreach (var c in scripts) if (c is not null) Destroy(c);
        foreach (var c in components) if (c is not null) Destroy(c);
        foreach (var g in objects) if (g is not null) Destroy(g);
    }
}

using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Customization;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Sound;
using Torqueline.Game.Vehicle.Controls;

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
    /// <summary>Horn state last sent.</summary>
    public bool lastHorn;
    public CarLights? carLights;

    protected override void Start()
    {
        carPhysics ??= GetComponent<CarPhysics>();
        carSound ??= GetComponent<CarSound>();
        carPhysics?.Init(carStatus);
        GetComponent<CarCustomize>()?.Init(carStatus);
        switch (carStatus)
        {
            case Enums.CarStatus.Offline:
                Marker(mine: true);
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
            Marker(mine: true);
            if (carSound is not null) carSound.isMine = true;
            return;
        }
        Marker(mine: false);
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

    /// <summary>The orange of another player's marker on the mini-map.</summary>
    public static readonly Engine.Rendering.ColorF RemoteMarkerColor = Engine.Rendering.ColorF.FromBytes(227, 164, 28, 255);

    // A car's marker waits for its role: the player's own, or another player's in orange.
    void Marker(bool mine)
    {
        if (GetComponent<Modes.Hud.MiniMapObj>() is not { car: true } marker) return;
        marker.isMine = mine;
        marker.rotateObj ??= Transform;
        if (!mine) marker.imageColor = RemoteMarkerColor;
        marker.Init();
    }

    /// <summary>Whether this copy belongs to this device: every car but another player's online one.</summary>
    public bool Owned => !Remote;

    bool Remote => carStatus == Enums.CarStatus.Online && GetComponent<Online.OnlineCar>() is { IsMine: false };

    protected override void Update()
    {
        // Another player's car gets its smoke holders, one per wheel and numbered in order, once the ground detection is there.
        if (!start || !ground || !Remote || GroundDetected.Instance is not { } detection) return;
        if (GetComponent<Wheels>() is not { } wheels) return;
        ground = false;
        detection.StartInvoke(GameObject, wheels.wheelsMesh.Where(t => t is not null).Select(t => t!).ToList());
    }

    /// <summary>
    /// The owner's record for the others, draining what piled up since the last one: active smoke
    /// emitters, light changes and a horn change.
    /// </summary>
    public Online.CarSerializeData BuildState()
    {
        var state = new Online.CarSerializeData();
        if (carSound?.carEngineSound is { } engine)
        {
            float speed = Math.Clamp(engine.CurrentRpm + ((carPhysics?.Rpm ?? engine.CurrentRpm) - engine.CurrentRpm) * 0.1f, 0.1f, 1f);
            state.rpm = (ushort)(speed * 1000f);
            state.gasPress = engine.GasPedalPressed;
        }
        if (carSound is not null && carSound.hornBool != lastHorn)
        {
            lastHorn = carSound.hornBool;
            state.horn = [lastHorn];
        }
        var parents = new List<byte>();
        var emitters = new List<byte>();
        var sizes = new List<ushort>();
        foreach (var holder in Holders())
        {
            for (int j = 0; j < holder.size.Count && j < holder.particle.Count; j++)
            {
                parents.Add((byte)holder.particalIndex);
                emitters.Add(holder.particle[j]);
                sizes.Add(holder.size[j]);
            }
            holder.parentt = new();
            holder.particle = new();
            holder.size = new();
        }
        state.parentIndex = parents.ToArray();
        state.particalIndex = emitters.ToArray();
        state.particalSize = sizes.ToArray();
        carLights ??= GetComponent<CarLights>();
        if (carLights is not null)
        {
            state.lightIndex = carLights.lightIndex.ToArray();
            state.lightStatus = carLights.lightStatus.ToArray();
            carLights.lightIndex = new();
            carLights.lightStatus = new();
        }
        return state;
    }

    ParticalParent[] holders = [];

    // The smoke holders are made once per car; until they exist, look again each time.
    ParticalParent[] Holders()
    {
        if (holders.Length == 0) holders = GetComponentsInChildren<ParticalParent>().ToArray();
        return holders;
    }

    /// <summary>Applies another player's record to this copy of their car.</summary>
    public void ApplyState(Online.CarSerializeData state)
    {
        if (!Remote) return;
        if (carSound?.carEngineSound is { } engine)
        {
            engine.CurrentRpm = state.rpm / 1000f;
            engine.GasPedalPressed = state.gasPress;
            if (state.horn.Length > 0) carSound.Horn = state.horn[0];
        }
        var holders = Holders();
        if (holders.Length > 0)
        {
            // A puff shows only while the owner keeps reporting it.
            foreach (var h in holders)
                foreach (var e in h.particles)
                    if (e is not null) e.startSize = 0f;
            int n = Math.Min(state.parentIndex.Length, Math.Min(state.particalIndex.Length, state.particalSize.Length));
            for (int k = 0; k < n; k++)
            {
                var h = Array.Find(holders, x => x.particalIndex == state.parentIndex[k]);
                if (h is null || state.particalIndex[k] >= h.particles.Count || h.particles[state.particalIndex[k]] is not { } e) continue;
                e.startSize = state.particalSize[k] / 1000f;
            }
        }
        (carLights ??= GetComponent<CarLights>())?.GetData(state.lightIndex, state.lightStatus);
    }

    /// <summary>In event modes another player's car is a ghost: its body colliders are switched off.</summary>
    public void SetCollider(Enums.ModType mode)
    {
        if (GetComponent<Online.OnlineCar>() is not { IsMine: false }) return;
        if (mode is not (Enums.ModType.RallyOnline or Enums.ModType.DriftOnline or Enums.ModType.StuntOnline)) return;
        int paint = Layers.NameToLayer("CarPaint");
        foreach (var c in GetComponentsInChildren<Collider>(true))
            if (c.Tag == "CarCollider" || (paint >= 0 && c.GameObject.Layer == paint)) c.Enabled = false;
        // Its wheels still follow the ground, but never stand on a car: pushed back, a car under them
        // would be pressed down by someone else's copy and drive differently from the recording.
        int cars = (1 << Layers.Car) | (paint >= 0 ? 1 << paint : 0);
        foreach (var w in GetComponentsInChildren<WheelCollider>(true)) w.GroundLayers = w.GroundLayers & ~cars;
    }

    static void DestroyAll(List<Component> scripts, List<Component> components, List<GameObject> objects)
    {
        foreach (var c in scripts) if (c is not null) Destroy(c);
        foreach (var c in components) if (c is not null) Destroy(c);
        foreach (var g in objects) if (g is not null) Destroy(g);
    }
}

using Torqueline.Engine.Core;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Traffic;

namespace Torqueline.Game.Modes;

/// <summary>
/// Starts the road traffic around the player's car once it is ready, and widens the traffic's zones
/// and spawns faster while the car is quick (narrowing them again when it slows).
/// </summary>
public sealed class TrafficControl : Component
{
    public TrafficController? trafficController;
    public GameObject? trafficParent;
    public CarPhysics? car;

    public float _carMaxSpawnTime = 1.2f;
    public float _carMinSpawnTime = 0.4f;
    public float _carSpawnRate;
    /// <summary>km/h above which the zones grow.</summary>
    public float _carSpeedTreshold = 60f;

    // White: no car appears inside; blue: the active zone; purple: where new cars appear.
    public float _whiteZoneMinRadius = 45f, _whiteZoneMaxRadius = 80f, _whiteZoneRadius, _whiteZoneChangeRate = 10f;
    public float _blueZoneMinRadius = 220f, _blueZoneMaxRadius = 320f, _blueZoneRadius, _blueZoneChangeRate = 25f;
    public float _purpleZoneMinRadius = 160f, _purpleZoneMaxRadius = 260f, _purpleZoneRadius, _purpleZoneChangeRate = 25f;

    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    protected override void Start()
    {
        _whiteZoneRadius = _whiteZoneMinRadius;
        _blueZoneRadius = _blueZoneMinRadius;
        _purpleZoneRadius = _purpleZoneMinRadius;
        if (trafficController is not null) _carSpawnRate = trafficController.pool.spawnRate;
    }

    public void OnReadyCar(GameObject ready)
    {
        car = ready.GetComponent<CarPhysics>() ?? car;
        if (trafficController is null) return;
        trafficParent?.SetActive(true);
        trafficController.centerPoint = ready.Transform;
        trafficController.Init();
    }

    protected override void Update()
    {
        if (car && trafficController is { Initialized: true }) AdjustAllValues();
    }

    /// <summary>Moves each zone's radius towards its maximum while the car is fast, else its minimum, and writes them to the pool.</summary>
    public void AdjustAllValues()
    {
        float dt = Time.DeltaTime;
        bool fast = car && car!.SpeedKmh > _carSpeedTreshold;
        _whiteZoneRadius = MathEx.MoveTowards(_whiteZoneRadius, fast ? _whiteZoneMaxRadius : _whiteZoneMinRadius, _whiteZoneChangeRate * dt);
        _blueZoneRadius = MathEx.MoveTowards(_blueZoneRadius, fast ? _blueZoneMaxRadius : _blueZoneMinRadius, _blueZoneChangeRate * dt);
        _purpleZoneRadius = MathEx.MoveTowards(_purpleZoneRadius, fast ? _purpleZoneMaxRadius : _purpleZoneMinRadius, _purpleZoneChangeRate * dt);
        // A quick car outruns the traffic, so it is fed more often.
        _carSpawnRate = fast ? _carMinSpawnTime : _carMaxSpawnTime;
        if (trafficController is not { } tc) return;
        tc.pool.minSpawnZoneRadius = _whiteZoneRadius;
        tc.pool.activeZoneRadius = _blueZoneRadius;
        tc.pool.spawnZoneRadius = _purpleZoneRadius;
        tc.pool.spawnRate = _carSpawnRate;
    }
}

namespace Torqueline.Game.Vehicle.Traffic;

/// <summary>
/// The traffic pool's zones around the centre point (metres): no car appears inside
/// <see cref="minSpawnZoneRadius"/>, new cars appear out to <see cref="spawnZoneRadius"/>, and
/// cars beyond <see cref="activeZoneRadius"/> go back to the pool. One car at most every
/// <see cref="spawnRate"/> seconds, <see cref="maxCars"/> at a time.
/// </summary>
public sealed class TrafficPool
{
    public float minSpawnZoneRadius = 45f;
    public float spawnZoneRadius = 160f;
    public float activeZoneRadius = 220f;
    public float spawnRate = 0.6f;
    public int maxCars = 18;
}

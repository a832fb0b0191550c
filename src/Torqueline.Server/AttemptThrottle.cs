namespace Torqueline.Server;

/// <summary>
/// Token buckets by key (an address, a room): a burst of attempts, then a steady trickle. Full buckets are
/// forgotten, so the table holds only keys that failed lately.
/// </summary>
sealed class AttemptThrottle(double burst, double perSecond)
{
    readonly Dictionary<string, (double tokens, double at)> buckets = new(StringComparer.Ordinal);

    double Level(string key, double now)
    {
        if (!buckets.TryGetValue(key, out var b)) return burst;
        return Math.Min(burst, b.tokens + Math.Max(0, now - b.at) * perSecond);
    }

    /// <summary>Whether an attempt under this key may be made now.</summary>
    public bool Allows(string key, double now) => Level(key, now) >= 1;

    /// <summary>Whether this key failed lately (its bucket is not yet full again).</summary>
    public bool Failed(string key) => buckets.ContainsKey(key);

    /// <summary>Counts a failed attempt.</summary>
    public void Fail(string key, double now) => buckets[key] = (Math.Max(0, Level(key, now) - 1), now);

    public int Count => buckets.Count;

    public void Sweep(double now)
    {
        List<string>? full = null;
        foreach (var (k, _) in buckets) if (Level(k, now) >= burst) (full ??= []).Add(k);
        if (full is not null) foreach (var k in full) buckets.Remove(k);
    }
}

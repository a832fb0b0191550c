namespace Torqueline.Game.Services.Ads;

/// <summary>
/// How the house advertisements behave. The failure switches let testers see the game without
/// advertisements: <see cref="NoFill"/> and <see cref="FailLoad"/> make every load fail after the
/// load delay, <see cref="FailShow"/> makes every show fail.
/// </summary>
public sealed record HouseAdSettings
{
    public const string EnvironmentVariable = "TORQUELINE_HOUSE_ADS";

    public float InitDelay { get; init; } = 0.3f;
    public float LoadDelay { get; init; } = 1f;
    /// <summary>Seconds a rewarded advertisement runs before the reward is earned and it can be closed.</summary>
    public float RewardedSeconds { get; init; } = 5f;
    /// <summary>An interstitial closes by itself after this; the player may close it at once.</summary>
    public float InterstitialSeconds { get; init; } = 3f;
    public bool NoFill { get; init; }
    public bool FailLoad { get; init; }
    public bool FailShow { get; init; }

    /// <summary>Reads comma-separated switches ("nofill", "loadfail", "showfail", "fast") from the environment.</summary>
    public static HouseAdSettings FromEnvironment() => Parse(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public static HouseAdSettings Parse(string? text)
    {
        var s = new HouseAdSettings();
        if (string.IsNullOrWhiteSpace(text)) return s;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            s = raw.ToLowerInvariant() switch
            {
                "nofill" => s with { NoFill = true },
                "loadfail" => s with { FailLoad = true },
                "showfail" => s with { FailShow = true },
                "fast" => s with { InitDelay = 0.05f, LoadDelay = 0.05f, RewardedSeconds = 0.5f, InterstitialSeconds = 0.5f },
                _ => s,
            };
        }
        return s;
    }
}

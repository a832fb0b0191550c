/*
 * Pins the arithmetic and event order of the balance properties in Data. Assigning to Money, Gold
 * or Experience adds the value to the balance, while assigning to Level replaces it. The abstract
 * class holds the tests, and the two sealed classes at the end only choose the store, so each case
 * runs once in memory and once on SQLite. Expected event lists start where RecordEvents is called,
 * which is why setup comes before it.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

/// <summary>Money, gold, experience and levels; runs against both stores.</summary>
public abstract class CurrencyAndLevelTests : ProfileTest
{
    protected CurrencyAndLevelTests(bool useSqlite) : base(useSqlite) { }

    [Theory]
    [InlineData(1000, 0f, -300, 700, false)]
    [InlineData(1000, 0.5f, 100, 1150, true)]
    [InlineData(1000, 0.2f, 7, 1008, true)]   // 1.2 × 7 = 8.4, truncated
    [InlineData(1000, 0.5f, 5, 1007, true)]   // 7.5 truncates, never rounds
    [InlineData(1000, 0.5f, -100, 900, false)] // spending is never boosted
    [InlineData(1000, 0f, 0, 1000, false)]
    public void Money_writes_add_with_the_boost_and_announce_after_and_before(int stored, float boost, int write, int expected, bool counts)
    {
        // Stored directly under its key, because Data.Money = 1000 would add to the default
        // balance of 50000.
        Preferences.SetInt("Money", stored);
        if (boost > 0) Data.CurrentMoneyBoost = boost;
        var progress = new List<(string, int)>();
        ProfileHooks.MissionProgress = (name, n) => progress.Add((name, n));
        var log = RecordEvents();

        Data.Money = write;

        Assert.Equal(expected, Data.Money);
        // A row with a gain but no boost would fail here: reading the unstarted boost resets it
        // and raises an extra "data" first. The rows with boost 0 are therefore spending or zero.
        Assert.Equal(new[] { $"money {expected} {stored}", "data" }, log);
        // The mission is credited with the boosted amount: a write of 100 at boost 0.5 reports
        // 150. Spending and zero report nothing.
        Assert.Equal(counts ? new[] { ("Get Money", expected - stored) } : Array.Empty<(string, int)>(), progress);
    }

    [Fact]
    public void Fresh_profile_starts_with_the_default_balances()
    {
        Assert.Equal((50000, 50, 1, 1), (Data.Money, Data.Gold, Data.Experience, Data.Level));
        Assert.Equal(Data.StartingCar, Data.CurrentCarName);
        Assert.Equal(0f, Data.LevelStatus);
    }

    [Fact]
    public void Gold_writes_add_and_notify()
    {
        var log = RecordEvents();
        Data.Gold = -20;
        Data.Gold = 5;
        // Both writes add to the default of 50: 50 - 20 + 5 = 35.
        Assert.Equal(35, Data.Gold);
        Assert.Equal(new[] { "data", "data" }, log);
    }

    [Fact]
    public void A_large_experience_gain_raises_every_level_in_order_with_its_thresholds()
    {
        var analytics = new List<string>();
        ProfileHooks.Analytics = (e, p, v) => analytics.Add($"{e}/{p}/{v}");
        var thresholds = new List<(int level, int next)>();
        // Reads the threshold while the event is being raised. The fallback of 1000 covers level
        // 2, when no threshold has been stored yet.
        Data.onLevelUp += level => thresholds.Add((level, Preferences.GetInt("NextLevelExperience", 1000)));
        var log = RecordEvents();

        Data.Experience = 5000;

        Assert.Equal(5001, Data.Experience);
        // Thresholds passed on the way are 1000, 1500, 2250, 3250 and 4500. The total of 1 + 5000
        // = 5001 clears all five but not 6000, so level 1 becomes 6.
        Assert.Equal(6, Data.Level);
        Assert.Equal(4500, Preferences.GetInt("LastExperience", -1));
        Assert.Equal(6000, Preferences.GetInt("NextLevelExperience", -1));
        // Each level is announced before its next threshold is moved on.
        Assert.Equal(new[] { (2, 1000), (3, 1500), (4, 2250), (5, 3250), (6, 4500) }, thresholds);
        // The experience event comes once, after all the level events, and carries the percentage
        // through the current level: (5001 - 4500) / (6000 - 4500) = 501 / 1500 = 33.4.
        Assert.Equal(new[]
        {
            "data", // the never-started boost expires on its first read
            "data", "level 2", "data", "level 3", "data", "level 4", "data", "level 5", "data", "level 6",
            "exp 33.4 0", "data",
        }, log);
        Assert.Equal(new[] { "Level/LevelUp/2", "Level/LevelUp/3", "Level/LevelUp/4", "Level/LevelUp/5", "Level/LevelUp/6" }, analytics);
    }

    /// <summary>
    /// Gains start from the default experience of 1, so 998 ends at 999, and 1000 boosted by half
    /// ends at 1 + 1500 = 1501.
    /// </summary>
    [Theory]
    [InlineData(0f, 998, 999, 1)]     // one short of the first threshold
    [InlineData(0f, 999, 1000, 2)]    // exactly on it
    [InlineData(0.5f, 1000, 1501, 3)] // boosted gain reaches level 3 at 1500
    [InlineData(0.5f, -1, 0, 1)]      // losses are not boosted
    public void Experience_gains_are_boosted_and_level_up_at_the_threshold(float boost, int write, int expectedExp, int expectedLevel)
    {
        if (boost > 0) Data.CurrentExpBoost = boost;
        Data.Experience = write;
        Assert.Equal(expectedExp, Data.Experience);
        Assert.Equal(expectedLevel, Data.Level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Experience_counts_toward_its_mission_only_while_the_main_menu_is_open(bool menuOpen)
    {
        var progress = new List<(string, int)>();
        ProfileHooks.MissionProgress = (name, n) => progress.Add((name, n));
        ProfileHooks.MainMenuPresent = () => menuOpen;
        Data.Experience = 40;
        Assert.Equal(menuOpen ? new[] { ("Get Exp", 40) } : Array.Empty<(string, int)>(), progress);
    }

    [Fact]
    public void Writing_the_level_stores_it_unchanged_and_announces_it()
    {
        var log = RecordEvents();
        // Unlike the balances, 9 is not added to the current level of 1, and the "data" event
        // precedes the level event.
        Data.Level = 9;
        Assert.Equal(9, Data.Level);
        Assert.Equal(new[] { "data", "level 9" }, log);
    }
}

/// <summary>
/// xUnit does not run an abstract class by itself, so the shared tests run only through concrete
/// subclasses such as this one.
/// </summary>
public sealed class CurrencyAndLevelInMemoryTests : CurrencyAndLevelTests
{
    public CurrencyAndLevelInMemoryTests() : base(useSqlite: false) { }
}

public sealed class CurrencyAndLevelOnSqliteTests : CurrencyAndLevelTests
{
    public CurrencyAndLevelOnSqliteTests() : base(useSqlite: true) { }
}

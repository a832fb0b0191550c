/*
 * Checks the timed money and experience boosts against a clock that the tests move by hand, and
 * the stored dates that hold their ends. Writing a boost sets its end; reading it compares that
 * end with the clock and, once it has passed, writes zero and notifies.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class BoostTests : ProfileTest
{
    static DateTime End(string boost) => Data.GetDate(boost + "Time", DateTime.MinValue);

    [Theory]
    [InlineData("CurrentMoneyBoost")]
    [InlineData("CurrentExpBoost")]
    public void The_same_boost_again_extends_from_its_end_and_another_restarts_from_now(string boost)
    {
        void Write(float v) { if (boost == "CurrentMoneyBoost") Data.CurrentMoneyBoost = v; else Data.CurrentExpBoost = v; }
        float Read() => boost == "CurrentMoneyBoost" ? Data.CurrentMoneyBoost : Data.CurrentExpBoost;

        Write(0.2f);
        clock.Advance(TimeSpan.FromMinutes(5));
        Write(0.2f);
        // The first write ends at minute 30. The second, at minute 5, adds 30 to that end and not
        // to the present, which gives 60.
        Assert.Equal(Start.AddMinutes(60), End(boost));
        Assert.Equal(0.2f, Read());

        clock.Advance(TimeSpan.FromMinutes(10));
        Write(0.5f);
        // At minute 15 a different value drops the 45 minutes left and ends at minute 45.
        Assert.Equal(clock.Now.AddMinutes(30), End(boost));
        Assert.Equal(0.5f, Read());
    }

    [Fact]
    public void An_expired_boost_reads_zero_and_notifies_once()
    {
        Data.CurrentMoneyBoost = 0.5f;
        clock.Advance(TimeSpan.FromMinutes(30)); // the end is not later than now: expired
        var log = RecordEvents();

        Assert.Equal(0f, Data.CurrentMoneyBoost);
        Assert.Equal(0f, Data.CurrentMoneyBoost);
        Assert.Equal(new[] { "data" }, log);
        // Expiry gives the zero an end of its own, which is why the second read above stayed
        // silent.
        Assert.Equal(clock.Now.AddMinutes(30), End("CurrentMoneyBoost"));

        // A zero boost expiring again notifies again, but only after another 30 minutes.
        clock.Advance(TimeSpan.FromMinutes(29));
        _ = Data.CurrentMoneyBoost;
        Assert.Single(log);
        clock.Advance(TimeSpan.FromMinutes(1));
        _ = Data.CurrentMoneyBoost;
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_running_boost_keeps_its_value_until_its_end()
    {
        Data.CurrentExpBoost = 1f;
        clock.Advance(TimeSpan.FromMinutes(29) + TimeSpan.FromSeconds(59));
        var log = RecordEvents();
        Assert.Equal(1f, Data.CurrentExpBoost);
        Assert.Empty(log);
    }

    [Fact]
    public void Dates_keep_whole_seconds_and_a_damaged_date_reads_as_the_default()
    {
        Data.SetDate("X", new DateTime(2027, 2, 28, 23, 59, 58, 900));
        Assert.Equal(new DateTime(2027, 2, 28, 23, 59, 58), Data.GetDate("X", Start));
        Assert.Equal("58", Preferences.GetString("DateSecondX"));
        Assert.Equal(Start, Data.GetDate("Missing", Start));

        Preferences.SetString("DateDayX", "31"); // 31 February cannot be built
        // Year and month still say February 2027, so the date cannot be built and the default is
        // returned instead of an exception.
        Assert.Equal(Start, Data.GetDate("X", Start));
    }
}

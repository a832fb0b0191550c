/*
 * Tests the scoring rules of online events and then plays a whole event between two players.
 * FakeService holds the one shared room, and each FakeRoom is a player's view of it, so a property
 * pushed by one is seen by the other at once. RoomEvents objects run on top of these rooms:
 * results go to the master, the master publishes scores, time and level, and every player's
 * ModManager follows. The long test depends on its order, since each stage starts from the state
 * the last one left.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.EventModes;

namespace Torqueline.Game.Tests.Online;

public sealed class OnlineEventTests : GameTest
{
    /// <summary>One room as the service keeps it, seen by several players.</summary>
    sealed class FakeService
    {
        public readonly List<string> players = new();
        public readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);
        public string master = "";
        /// <summary>
        /// Keyed by nickname. A player must be entered here before being master, or sending a score
        /// to that player throws.
        /// </summary>
        public readonly Dictionary<string, RoomEvents> events = new();
    }

    /// <summary>
    /// Keeps nothing of the room itself; who is master is looked up on each call, so a handover
    /// takes effect immediately.
    /// </summary>
    sealed class FakeRoom(FakeService service, string me) : IEventRoom
    {
        public bool IsMaster => service.master == me;
        public string LocalNickname => me;
        public IReadOnlyList<string> Players => service.players;
        public IReadOnlyDictionary<string, object?> Properties => service.properties;
        public int Pushes;

        public void PushProperties(IReadOnlyDictionary<string, object?> changes)
        {
            Pushes++;
            // A null value deletes its key, which is how scores are cleared from the room.
            foreach (var (k, v) in changes)
                if (v is null) service.properties.Remove(k);
                else service.properties[k] = v;
        }

        /// <summary>
        /// Calls straight into the master's RoomEvents with the sender's own name, with no delay as
        /// on a network.
        /// </summary>
        public void SendScoreToMaster(string result) => service.events[service.master].SetScoreMaster(result, me);

        public void HandOverMaster() => service.master = service.players.First(p => p != me);
    }

    /// <summary>
    /// The third row shows that the last field is compared as a whole number: 35 is less than 350,
    /// so "00:59:35" wins. The drift rows need numeric order too, as text order would put "900"
    /// above "1200".
    /// </summary>
    [Theory]
    [InlineData("01:10:00", "00:59:999", false, "00:59:999")]
    [InlineData("01:59:00", "02:05:00", false, "01:59:00")]
    [InlineData("00:59:350", "00:59:35", false, "00:59:35")]
    [InlineData("1200", "900", true, "1200")]
    [InlineData("900", "1200", true, "1200")]
    public void A_later_result_replaces_the_kept_one_only_when_it_is_better(string first, string second, bool drift, string kept)
    {
        string stored = first;
        if (EventScores.Better(second, stored, drift)) stored = second;
        Assert.Equal(kept, stored);
        // With nothing kept yet, any of these first results counts as better.
        Assert.True(EventScores.Better(first, null, drift));
    }

    [Fact]
    public void The_scoreboard_puts_results_first_best_first_and_fills_the_rest_with_placeholders()
    {
        // The name holds an underscore itself, so "Cy_2_00:41:500" must be split at its last
        // underscore to give back "Cy_2" and the time.
        var results = new Dictionary<string, string> { ["Cy_2"] = "00:41:500" };
        var players = new[] { "Ann", "Bob", "Cy_2" };
        var entries = EventScores.Entries(players, n => results.GetValueOrDefault(n));
        Assert.Equal(new[] { "null", "null", "Cy_2_00:41:500" }, entries);
        EventScores.Sort(entries, drift: false);
        // Four rows from three entries: the two "null" entries and the missing fourth all turn
        // into the same placeholder row.
        var rows = EventScores.Rows(entries, 4);
        Assert.Equal(("Cy_2", "00:41:500"), rows[0]);
        Assert.All(rows.Skip(1), r => Assert.Equal(("------", "--:--:---"), r));
        Assert.Equal(0, EventScores.Rank(players, n => results.GetValueOrDefault(n), "Cy_2", drift: false));
        // Without results, Ann and Bob stand behind Cy in the room's order, each on a place of their own.
        Assert.Equal(1, EventScores.Rank(players, n => results.GetValueOrDefault(n), "Ann", drift: false));
        Assert.Equal(2, EventScores.Rank(players, n => results.GetValueOrDefault(n), "Bob", drift: false));

        // Drift points: more is better, no result counts as none, equal points keep their order.
        var points = new List<string> { "null", "Ann_300", "Bob_1200", "Cy_300" };
        // Ann and Cy tie at 300, so this needs a stable sort; List.Sort with a comparison of
        // points alone does not promise one.
        EventScores.Sort(points, drift: true);
        Assert.Equal(new[] { "Bob_1200", "Ann_300", "Cy_300", "null" }, points);
    }

    [Fact]
    public void A_room_plays_one_countdown_keeps_each_best_shows_the_podium_and_moves_to_the_next_level()
    {
        var service = new FakeService();
        service.players.AddRange(new[] { "Ann", "Bob", "Cy" });
        service.master = "Ann";
        var ann = new FakeRoom(service, "Ann");
        var bob = new FakeRoom(service, "Bob");
        // Registered under the same names the service uses for its master, so Bob's submissions
        // below find Ann's object.
        var annEvents = service.events["Ann"] = new RoomEvents(ann);
        var bobEvents = service.events["Bob"] = new RoomEvents(bob);

        ModManager Manager(string name, Vector3 podium)
        {
            var m = ModesFixture.Manager(Enums.MapType.City_Night, perKind: 2);
            m.stuntLevelSecond = 3;
            m.modType = Enums.ModType.StuntOnline;
            m.car = ModesFixture.Car(Vector3.Zero).car;
            m.finishShowArea = new[] { new GameObject(name + "First").Transform, new GameObject(name + "Second").Transform, new GameObject(name + "Third").Transform };
            // Places stand four units apart on X, so a car's position tells which rank it was
            // given.
            for (int i = 0; i < 3; i++) m.finishShowArea[i].Position = podium + new Vector3(i * 4, 0, 0);
            return m;
        }
        var annM = Manager("Ann", new Vector3(0, 0, 100));
        var bobM = Manager("Bob", new Vector3(0, 0, 100));
        Host.Step();
        annM.levelIndex = bobM.levelIndex = 0;

        annEvents.StartEvent(annM);
        Assert.Equal(0, service.properties[EventScores.LevelKey]);
        annEvents.StartCountdown(annM, Enums.ModType.StuntOnline, 3);
        bobEvents.StartCountdown(bobM, Enums.ModType.StuntOnline, 3);
        // A countdown started with 3 already reads 2, leaving two ticks until it reaches zero.
        Assert.Equal(2, annEvents.Countdown);
        Assert.Equal(2, bobEvents.Countdown);

        // Bob's results go to the master, which keeps the best; the room sees it at the master's next tick.
        bobEvents.SubmitTime("01:10:00");
        bobEvents.SubmitTime("00:59:999");
        bobEvents.SubmitTime("02:05:00");
        // The master has the result by now but has not published it yet.
        Assert.False(service.properties.ContainsKey(EventScores.ScoreKey("Bob")));
        // Just over a second, enough for exactly one tick.
        Host.RunFor(1.01f);
        Assert.Equal("00:59:999", service.properties[EventScores.ScoreKey("Bob")]);
        Assert.Equal(new[] { "null", "Bob_00:59:999", "null" }, bobEvents.GetScore());

        // Time up: Bob, the only one with a result, stands first; Ann on the next place.
        Host.RunFor(1.01f);
        Host.RunFor(0.2f);
        Assert.True(annEvents.Countdown <= 0 && bobEvents.Countdown <= 0);
        Assert.Equal(bobM.finishShowArea[0].Position, bobM.car!.Transform.Position);
        Assert.Equal(annM.finishShowArea[1].Position, annM.car!.Transform.Position);
        // The room's level moves on as soon as time is up, while both managers change theirs only
        // after the podium show.
        Assert.Equal(1, service.properties[EventScores.LevelKey]);

        // After the show the scores are cleared and both play the room's next level.
        Host.RunFor(11f);
        Assert.False(service.properties.ContainsKey(EventScores.ScoreKey("Bob")));
        Assert.Equal(1, annM.levelIndex);
        Assert.Equal(1, bobM.levelIndex);
        Assert.True(annEvents.Countdown > 0);

        // The master leaves: Bob takes over and the countdown carries on from the last shared second.
        int before = bobEvents.Countdown;
        annEvents.Shutdown();
        Assert.Equal("Bob", service.master);
        // The fake room changes its master silently, so the test delivers the notice itself.
        bobEvents.MasterSwitched();
        Assert.True(bobM.isMaster);
        Host.RunFor(1.01f);
        Assert.Equal(before - 1, bobEvents.Countdown);
        // The shared time moves only if Bob now publishes it, which proves that he acts as master
        // and does not merely count along.
        Assert.Equal(before - 1, service.properties[EventScores.TimeKey]);
    }
}

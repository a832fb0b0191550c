using Torqueline.Content.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Wiring;

/// <summary>A free-roam visit of the real runway scene, booked when the player goes back to the menu.</summary>
public sealed class MapVisitBookingTests : MapSceneTest
{
    public MapVisitBookingTests() : base(Enums.ModType.FreeOffline) { }

    [Fact]
    public void Leaving_the_runway_for_the_menu_books_top_speed_chat_lines_and_the_statistics_once()
    {
        LoadUntilCar(5);
        var visit = host.World.FindObjectOfType<InGameMissons>()!;
        // The HUD's scorers and the chat screen of this scene, not of one built before it.
        Assert.All(new Engine.Core.Component?[] { visit.driftMeter, visit.flightScore, visit.highSpeed, visit.chatmanager },
            c => Assert.True(c != null && c.GameObject.Scene == host.World.Scenes.ActiveScene));
        Assert.Same(DriftMeter.Instance, visit.driftMeter);

        var car = ModManager.Instance!.car!.GetComponent<CarPhysics>()!;
        var input = InputApi.Instance!;
        host.RunUntil(() => { input.desktopGas = 1f; return car.SpeedKmh > 40f; }, (int)(10 / Frame), Frame);
        input.desktopGas = 0f;
        visit.chatmanager!.SendMessage();
        visit.chatmanager.SendMessage();
        host.RunFor(0.2f, Frame);
        float top = visit.topSpeed;
        Assert.True(top > 40f, $"top speed {top}");
        var driftBefore = Data.GetPlayerStats().totalDriftDistance;
        visit.driftMeter!.driftTotalScoreTextScore = 321f; // as if a drift had been banked
        visit.flightScore!.flightTotalScoreTextScore = 45f;
        host.Step(Frame);

        SceneManagerAPI.LoadScene(SceneList.MainMenu, isOnline: false);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.BuildIndex == SceneList.MainMenu, (int)(30 / Frame), Frame));
        host.RunFor(0.5f, Frame);

        Assert.Equal((int)top, Preferences.GetInt("Get Top SpeedCurrentIndex", 0));
        Assert.Equal(2, Preferences.GetInt("Send Message To ChatCurrentIndex", 0));
        Assert.Equal(321, Preferences.GetInt("Get DriftCurrentIndex", 0));
        Assert.Equal(45, Preferences.GetInt("Flight ScoreCurrentIndex", 0));
        var stats = Data.GetPlayerStats();
        Assert.Equal(driftBefore + 321f, stats.totalDriftDistance, 1);
        Assert.Equal(45f, stats.totalFlightScore, 1);
        // The chat screen is gone, and with it its count; booked once, not again in the menu.
        Assert.Equal(0, ChatManager.sendedMessageCounter);
        host.RunFor(0.5f, Frame);
        Assert.Equal(2, Preferences.GetInt("Send Message To ChatCurrentIndex", 0));
    }
}

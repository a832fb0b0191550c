/*
 * Creates a templated car through SceneCarLoader and checks when the garage screen passes the
 * car's banner to its banner panel. Both cases build the same screen, floor and loader and differ
 * only in whether the page is opened before the car is created. The closed case ends after the
 * wiring checks; the open one goes on to pick an avatar and save it. Templates and the player's
 * name are set up before the car exists.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Game.Tests.Customization;

/// <summary>The banner panel of the garage on a car from the templates.</summary>
public sealed class GarageBannerTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_ready_while_the_screen_is_open_gives_the_banner_panel_its_banner(bool screenOpen)
    {
        CarTemplate.RegisterAll();
        var stats = Data.GetPlayerStats();
        stats.PlayerName = "Ada";
        Data.SetPlayerStats(stats);
        var pageGo = new GameObject("Page");
        var group = pageGo.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var page = pageGo.AddComponent<PanelAlpha>(p => p.canvasGroup = group);
        var daily = new GameObject("Daily");
        var screen = new GameObject("Screen").AddComponent<CarCustomizeUIManager>(u =>
        {
            u.panelAlpha = page;
            u.setBanner = new GameObject("SetBanner").AddComponent<SetBanner>();
            u.dailyButton = daily;
        });
        // Opened before the car is created, because the case under test is a screen that is
        // already waiting when the car becomes ready.
        if (screenOpen) page.PanelOpen();
        // The box is 1 high and centred at -0.5, which puts its top at height 0.
        new GameObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var loader = new GameObject("Loader").AddComponent<SceneCarLoader>(l => l.carStatus = Enums.CarStatus.Garage);
        Host.Step();
        var car = loader.CreateCar(Enums.CarStatus.Garage, Data.CurrentCarName, Enums.ModType.GarageCustomize)!;
        Host.RunFor(0.5f);

        var look = car.GetComponent<CarCustomize>()!;
        Assert.NotNull(look.banner);
        Assert.Equal(screenOpen ? look.banner : null, screen.setBanner!.bannerObj);
        // The daily button is hidden while the page is open and stays visible otherwise.
        Assert.Equal(!screenOpen, daily.ActiveSelf);
        if (!screenOpen) return;

        var catalogue = Resources.Load<GameData>(GameData.ResourcePath)!;
        screen.setBanner.AvatarSprite = catalogue.avatars[3];
        // Only the avatar is reported, so the rest of the look still matches what is stored.
        Assert.Equal(new[] { Enums.CustomizePart.AvatarImage }, look.CheckChange());
        look.SaveData();
        // The profile keeps the avatar's index in the catalogue, not the sprite.
        Assert.Equal(3, Data.GetPlayerStats().avatar);
        // A banner without a name text keeps the name it was given.
        Assert.Equal("Ada", Data.GetCarData(look.carName, new CarData()).playerName);
    }
}

using System.Numerics;
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The built map HUD's pause menu: its side card's pages, the overview map, the notices under it; the markers' headings as laid out.</summary>
public sealed class PauseMenuTests : GameTest
{
    static readonly MapSetting Runway = new()
    {
        mapType = Enums.MapType.Runway, ofset = new Vector2(100, -50), worlMaxSize = new Vector2(800, 400), imageSize = new Vector2(800, 400), moveLimit = new Vector2(300, 200),
    };

    readonly DrivingHud hud;
    readonly GameObject car;

    public PauseMenuTests()
    {
        new GameObject("Scenes").AddComponent<SceneManagerAPI>(s => s.mapType = Enums.MapType.Runway);
        hud = DrivingHud.Build(Runway);
        UiEventSystem.Current.ScreenSize = new Vector2(1920, 1080);
        car = new GameObject("Car");
        car.Transform.Position = new Vector3(300, 0, 50);
        car.AddComponent<MiniMapObj>(m => m.isMine = true);
        // The loader announces the car as it does in a map (kept from making its own).
        var loader = new GameObject("SceneCarLoader").AddComponent<SceneCarLoader>();
        loader.Enabled = false;
        loader.ReadyCar = car;
        loader.InvokeSpawn();
        Host.RunFor(1f);
    }

    /// <summary>How much of a widget shows: its own and every parent's group alpha, zero when it or a parent is off.</summary>
    static float Shown(GameObject go)
    {
        if (!go.ActiveInHierarchy) return 0f;
        float a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.alpha;
        return a;
    }

    static void Layout() => UiEventSystem.Current.Raycast(Vector2.Zero);

    [Fact]
    public void The_optimisation_notice_fades_out_under_the_pause_menu_and_comes_back_after()
    {
        var ui = hud.ui!;
        ui.Optimization();
        Host.RunFor(1f);
        Assert.Equal(1f, Shown(ui.optimization!));
        ui.MenuOpenButton();
        Host.RunFor(1f);
        Assert.Equal(0f, Shown(ui.optimization!));
        ui.MenuClose();
        Host.RunFor(1f);
        Assert.Equal(1f, Shown(ui.optimization!));
    }

    [Fact]
    public void The_side_card_flips_between_the_overview_map_and_the_keys_and_stops_at_either_end()
    {
        var view = hud.ui!.menu!.GetComponentInChildren<NextView>(includeInactive: true)!;
        var (map, keys) = (view.list[0], view.list[1]);
        Assert.Equal(["MapPage", "ControlsPage"], view.list.Select(p => p.Name));
        Assert.True(map.ActiveSelf && !keys.ActiveSelf);
        view.Previous();
        Assert.True(map.ActiveSelf && !keys.ActiveSelf);
        view.Next();
        view.Next();
        Assert.True(!map.ActiveSelf && keys.ActiveSelf);
        Host.Step();
        // The keys page names each action's bound key: the gas is on W unless rebound.
        var texts = keys.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("W", texts);
        Assert.Contains("Esc", texts);
        view.Previous();
        Assert.True(map.ActiveSelf && !keys.ActiveSelf);
    }

    [Fact]
    public void The_overview_map_puts_the_players_arrow_where_the_car_is_and_turns_it_the_cars_way()
    {
        var overview = hud.ui!.menu!.GetComponentInChildren<Minimap>(includeInactive: true)!;
        car.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        Host.Step();
        var size = new Vector2(overview.sizeX, overview.sizeY);
        // (300, 50) is 3/4 across the world's x span (−300..500) and 3/4 up its z span (−250..150).
        var expected = size * new Vector2(0.25f, -0.25f);
        Assert.Equal(expected.X, overview.playerIcon!.anchoredPosition.X, 2);
        Assert.Equal(expected.Y, overview.playerIcon.anchoredPosition.Y, 2);
        // East on the north-up picture: the arrow turned a quarter clockwise.
        Assert.Equal(-90f, Canvas.ScreenAngle(overview.playerIcon.Transform.LocalRotation), 2);
    }

    /// <summary>Where the tip of a marker drawn pointing up ends up from its middle, on the laid-out canvas.</summary>
    static Vector2 Facing(RectTransform rt)
    {
        var r = rt.Rect;
        var d = rt.CanvasPoint(new Vector2(r.Center.X, r.Y)) - rt.CanvasPoint();
        return Vector2.Normalize(d);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(228f)]
    [InlineData(300f)]
    public void The_players_marker_faces_the_cars_way_on_the_full_map_and_straight_up_on_the_turning_small_map(float yaw)
    {
        var map = hud.map!;
        car.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        Host.Step();
        Layout();
        // Window coordinates grow downwards: north is −y, east +x.
        var heading = new Vector2(MathF.Sin(yaw * MathF.PI / 180f), -MathF.Cos(yaw * MathF.PI / 180f));
        var mine = map.mineUI!.rectTrans!;
        Assert.True(Vector2.Dot(Facing(mine), new Vector2(0, -1)) > 0.999f, $"small map: {Facing(mine)}");
        // The picture turns so the car's way on it points up.
        var picture = map.mapImageRect!;
        var turned = Vector2.Normalize(picture.CanvasPoint(picture.Rect.Center + heading * 100f) - picture.CanvasPoint());
        Assert.True(Vector2.Dot(turned, new Vector2(0, -1)) > 0.999f, $"small map picture: heading drawn {turned}");

        map.MapButton();
        Host.Step();
        Layout();
        Assert.True(Vector2.Dot(Facing(mine), heading) > 0.999f, $"full map: {Facing(mine)} for {heading}");
    }
}

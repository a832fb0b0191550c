/*
 * Checks both map components: MiniMapUI with its markers, zoom, full view and target indicator,
 * and the simpler Minimap that only places one icon. Map builds the interface tree by hand, and
 * SceneCarLoader_onReadyCar gives it the player's car and chooses the setting for the scene's map
 * type. MiniMapObj components then register themselves over the next steps, the player's own in
 * mineUI and others in mapsObj. Most expected numbers follow from the City setting, where one
 * world unit is half a picture unit.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class MiniMapTests : GameTest
{
    /// <summary>
    /// Half the picture over half the extent gives 500 / 1000 = 0.5 across and 250 / 500 = 0.5
    /// down. The offset is the world point that lands in the middle of the picture.
    /// </summary>
    static readonly MapSetting City = new()
    {
        name = "city", mapType = Enums.MapType.City_Night,
        ofset = new Vector2(100, 50), worlMaxSize = new Vector2(2000, 1000), imageSize = new Vector2(1000, 500), moveLimit = new Vector2(300, 200),
    };

    MiniMapUI Map(Enums.MapType sceneMap, params MapSetting[] settings)
    {
        // The scene's map type must exist before the map looks for a matching setting.
        new GameObject("Scenes").AddComponent<SceneManagerAPI>(s => s.mapType = sceneMap);
        var root = new GameObject("MiniMap");
        var mask = root.CreateChild("Mask");
        var picture = mask.CreateChild("Picture");
        // Markers hang below the picture, so they move with it and their positions are picture
        // coordinates.
        var markers = picture.CreateChild("Markers");
        var full = root.CreateChild("Full");
        var move = full.CreateChild("Move");
        var cursor = root.CreateChild("Cursor");
        var m = root.AddComponent<MiniMapUI>(u =>
        {
            u.mapsSetting = settings.ToList();
            u.mapImage = picture.AddComponent<Image>();
            u.mapsObjParent = markers.Transform;
            u.maskParent = mask.Transform;
            u.miniParent = mask.Transform;
            u.mapParent = full.Transform;
            u.mapMoveParent = move.Transform;
            u.mapMove = move.AddComponent<MapMove>();
            u.D3Cursor = cursor.AddComponent<Image>();
            u.D3CursorText = cursor.CreateChild("Distance").AddComponent<Text>();
        });
        return m;
    }

    static GameObject At(string name, float x, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, z);
        return go;
    }

    [Fact]
    public void Zoom_stays_between_0_75_and_2()
    {
        var m = Map(Enums.MapType.City_Night, City);
        // Both loops run well past the number of presses needed, so the end values are the limits
        // themselves.
        for (int k = 0; k < 12; k++) m.ZoomIn();
        Assert.Equal(2f, m.zoom);
        for (int k = 0; k < 20; k++) m.ZoomOut();
        Assert.Equal(0.75f, m.zoom);
    }

    /// <summary>
    /// The edge band is a tenth of the screen: x stays within 192 to 1728 and y within 108 to 972.
    /// Behind the camera a point is first subtracted from the screen size, so (100, 1000) becomes
    /// (1820, 80) and is then clamped to (1728, 108).
    /// </summary>
    [Theory]
    [InlineData(960f, 540f, false, 960f, 540f)]
    [InlineData(300f, 200f, true, 1620f, 880f)]      // behind: mirrored through the centre
    [InlineData(100f, 1000f, true, 1728f, 108f)]     // mirrored, then held inside the edge band
    [InlineData(-500f, 5000f, false, 192f, 972f)]
    [InlineData(5000f, -20f, false, 1728f, 108f)]
    public void The_indicator_is_mirrored_behind_the_camera_and_kept_off_the_edges(float x, float y, bool behind, float ex, float ey)
    {
        var p = MiniMapUI.IndicatorPosition(new Vector2(x, y), behind, new Vector2(1920, 1080));
        Assert.Equal(new Vector2(ex, ey), p);
    }

    [Fact]
    public void The_last_matching_setting_is_used_and_world_positions_map_onto_the_picture()
    {
        var other = new MapSetting { mapType = Enums.MapType.Runway, imageSize = Vector2.One, worlMaxSize = Vector2.One };
        var first = new MapSetting { mapType = Enums.MapType.City_Night, imageSize = Vector2.One, worlMaxSize = Vector2.One };
        // Both first and City match the scene; City wins because it comes later in the list.
        var m = Map(Enums.MapType.City_Night, first, other, City);
        var car = At("Car", 0, 0);
        m.SceneCarLoader_onReadyCar(car);
        Assert.Same(City, m.currentMap);
        Assert.True(m.start);
        // ((x, z) − ofset) / (extent / 2) × picture / 2
        Assert.Equal(new Vector2(450f, 225f), m.GetUIPos(At("P", 1000, 500).Transform));
        // The world origin lies left of and below the offset: (0 − 100) × 0.5 = −50 and (0 − 50) ×
        // 0.5 = −25.
        Assert.Equal(new Vector2(-50f, -25f), m.GetUIPos(At("Q", 0, 0).Transform));
    }

    [Fact]
    public void A_scene_without_a_setting_for_its_map_has_no_mini_map()
    {
        // The only setting is for another map type, so the handler switches the whole object off
        // and never starts it.
        var m = Map(Enums.MapType.Drift_Sky, City);
        m.SceneCarLoader_onReadyCar(At("Car", 0, 0));
        Assert.False(m.GameObject.ActiveSelf);
        Assert.False(m.start);
    }

    [Fact]
    public void Markers_follow_their_objects_and_the_small_map_keeps_the_player_centred()
    {
        var m = Map(Enums.MapType.City_Night, City);
        var car = At("Car", 300, 150);
        m.SceneCarLoader_onReadyCar(car);
        car.AddComponent<MiniMapObj>(o => o.isMine = true);
        var house = At("House", 1100, 550);
        house.AddComponent<MiniMapObj>();
        // The first step registers the markers, and the second places them at the new zoom.
        Host.Step();
        m.zoom = 1.5f;
        Host.Step();
        // The player's marker is kept in mineUI, so the list holds the house alone.
        Assert.Single(m.mapsObj);
        Assert.NotNull(m.mineUI);
        // Car at picture (100, 50), house at (500, 250); interface Y points down.
        Assert.Equal(new Vector2(150f, -75f), m.mineUI!.rectTrans!.anchoredPosition);
        Assert.Equal(new Vector2(750f, -375f), m.mapsObj[0].rectTrans!.anchoredPosition);
        // The picture moves by the opposite of the player's marker, so the two cancel out and the
        // player sits in the middle.
        Assert.Equal(new Vector2(-150f, 75f), m.mapImageRect!.anchoredPosition);
        Assert.Equal(City.imageSize * 1.5f, m.mapImageRect.sizeDelta);

        // Disabling an object removes its marker at once, without a step in between.
        house.SetActive(false);
        Assert.Empty(m.mapsObj);
        car.SetActive(false);
        Assert.NotNull(m.mineUI);                // the player's marker is never removed
    }

    /// <summary>
    /// Builds a car with the parts its marker reads. A null mine adds no OnlineCar, as for an
    /// offline car; otherwise the view says whether the local player owns it.
    /// </summary>
    static GameObject Car(string name, float x, float z, Enums.CarStatus status, bool? mine)
    {
        var car = At(name, x, z);
        // The car is inactive while it is put together, so its marker component wakes only when
        // the status and the view are set.
        car.SetActive(false);
        car.AddComponent<MiniMapObj>(m => m.car = true);
        car.AddComponent<Torqueline.Game.Vehicle.NetworkCar>(n => n.carStatus = status);
        if (mine is { } own) car.AddComponent<Torqueline.Game.Online.OnlineCar>(o => o.view = new Net.Rooms.NetView(own ? 1001 : 2001, own ? 1 : 2, "Online/Car", own));
        car.SetActive(true);
        return car;
    }

    /// <summary>
    /// An offline car has no network view and still counts as the player's own; an online one does
    /// so through the ownership in its view.
    /// </summary>
    [Theory]
    [InlineData(Enums.CarStatus.Offline, null)]
    [InlineData(Enums.CarStatus.Online, true)]
    public void A_car_marks_itself_as_the_players_own_by_its_role(Enums.CarStatus status, bool? mine)
    {
        var m = Map(Enums.MapType.City_Night, City);
        var car = Car("Car", 300, 150, status, mine);
        m.SceneCarLoader_onReadyCar(car);
        Host.Step();
        Host.Step();
        Assert.NotNull(m.mineUI);
        Assert.Same(car.Transform, m.mineUI!.objTransform);
        Assert.Empty(m.mapsObj);
        // The small map follows: the picture moves the player's point to the middle.
        Assert.Equal(new Vector2(-100f, 50f), m.mapImageRect!.anchoredPosition);
    }

    [Fact]
    public void Another_players_car_is_an_orange_marker_pointing_its_way_and_the_map_turns_with_the_player()
    {
        var m = Map(Enums.MapType.City_Night, City);
        var own = Car("Own", 300, 150, Enums.CarStatus.Online, true);
        m.SceneCarLoader_onReadyCar(own);
        var other = Car("Other", 1100, 550, Enums.CarStatus.Online, false);
        Host.Step();
        // The turns come after the markers have registered, so this also checks that headings are
        // followed and not just read once.
        own.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        other.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        Host.Step();

        var marker = Assert.Single(m.mapsObj);
        Assert.Same(other.Transform, marker.objTransform);
        Assert.Equal(Torqueline.Game.Vehicle.NetworkCar.RemoteMarkerColor, marker.GetComponent<Image>()!.color);
        Assert.Equal(new Vector2(500f, -250f), marker.rectTrans!.anchoredPosition);
        // Facing south on a north-up picture; the picture turns by the player's heading (east), the player's arrow stays up.
        Assert.Equal(180f, MathF.Abs(Canvas.ScreenAngle(marker.Transform.LocalRotation)), 2);
        Assert.Equal(90f, Canvas.ScreenAngle(m.maskParent!.LocalRotation), 2);
        // This reads the arrow's overall rotation, not the local one: its own turn must cancel the
        // 90 degrees of the mask above it.
        Assert.Equal(0f, Canvas.ScreenAngle(m.mineUI!.Transform.Rotation), 2);

        other.SetActive(false);
        Assert.Empty(m.mapsObj);
    }

    [Fact]
    public void A_marker_waits_for_the_map_and_retries()
    {
        // The object exists before any map does. Its first attempt finds none and must neither
        // fail nor give up; it succeeds within 0.25 s of the map appearing.
        var house = At("House", 0, 0);
        var obj = house.AddComponent<MiniMapObj>();
        Host.Step();
        var m = Map(Enums.MapType.City_Night, City);
        Host.RunFor(0.25f);
        Assert.Single(m.mapsObj);
        // The object keeps the id the map gave its marker, which ties the two together.
        Assert.Equal(obj.id, m.mapsObj[0].id);
    }

    [Fact]
    public void Clicking_a_marker_selects_it_and_clicking_it_again_deselects_it()
    {
        var m = Map(Enums.MapType.City_Night, City);
        m.SceneCarLoader_onReadyCar(At("Car", 0, 0));
        int a = m.AddMipMapObj(null, null, null, false, new Vector2(40, 40), At("A", 0, 0).Transform);
        int b = m.AddMipMapObj(null, null, null, false, new Vector2(40, 40), At("B", 0, 0).Transform);
        // Ids count up from 1 in the order of adding.
        Assert.Equal((1, 2), (a, b));
        var (ma, mb) = (m.mapsObj[0], m.mapsObj[1]);
        // A marker of 40 by 40 gets a selection image of 60 by 60.
        Assert.Equal(new Vector2(60, 60), ma.marketImage!.GetComponent<RectTransform>()!.sizeDelta);
        // Clicking the real button proves that it is wired to the selection; the later clicks call
        // MapObjClick directly.
        ma.GetComponentInChildren<Button>()!.Click();
        Assert.Same(ma, m.target);
        Assert.True(ma.marketImage.ActiveSelf);
        // There is one target at a time, so choosing B also switches off A's selection image.
        m.MapObjClick(mb);
        Assert.Same(mb, m.target);
        Assert.False(ma.marketImage.ActiveSelf);
        m.MapObjClick(mb);
        Assert.Null(m.target);
        Assert.False(mb.marketImage!.ActiveSelf);
    }

    /// <summary>
    /// The limit grows evenly from nothing at zoom 0.75 to the setting's moveLimit at zoom 2. At
    /// zoom 1 that is 0.25 / 1.25 = 0.2 of (300, 200), or (60, 40).
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0f, 0f)]
    [InlineData(1f, 60f, 40f)]
    [InlineData(2f, 300f, 200f)]
    public void The_full_map_pans_against_the_drag_within_a_limit_that_grows_with_zoom(float zoom, float limitX, float limitY)
    {
        var m = Map(Enums.MapType.City_Night, City);
        var car = At("Car", 100, 50);
        m.SceneCarLoader_onReadyCar(car);
        car.AddComponent<MiniMapObj>(o => o.isMine = true);
        m.MapButton();
        Assert.False(m.mapIsMini);
        // The two views share one picture: opening the full map moves it under mapMoveParent, and
        // pressing again puts it back under the mask.
        Assert.Same(m.mapMoveParent, m.mapImage!.Transform.Parent);
        m.zoom = zoom;
        Host.Step();
        // The drag is far larger than any of the limits, so the picture ends exactly on them, with
        // signs opposite to the drag.
        m.mapMove!.deltaPos = new Vector2(1000f, -1000f);
        m.mapMove.Enabled = false;               // hold the drag steady for a few frames
        Host.Steps(3);
        Assert.Equal(new Vector2(-limitX, limitY), m.mapImageRect!.anchoredPosition, new ToleranceComparer(0.01f));
        m.MapButton();
        Assert.Same(m.maskParent, m.mapImage.Transform.Parent);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Compares by distance, because the pan is summed in floats over several steps and may
        /// miss the limit by a hair.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

public class StandAloneMinimapTests : GameTest
{
    /// <summary>
    /// The bounds are 400 by 200 units and the picture 200 by 100, so positions are halved and y is
    /// negated: (200, 100) becomes (100, −50).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]            // the middle of the bounds is the middle of the picture
    [InlineData(200f, 100f, 100f, -50f)]    // the north-east corner is top right (interface Y points down)
    [InlineData(-200f, -100f, -100f, 50f)]
    [InlineData(100f, 0f, 50f, 0f)]
    public void The_icon_sits_at_the_players_place_within_the_bounds(float x, float z, float ex, float ey)
    {
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(x, 0, z);
        var icon = new GameObject("Icon").AddComponent<RectTransform>();
        // The icon starts hidden, so finding it active below proves that the map itself switches
        // it on.
        icon.GameObject.SetActive(false);
        var map = new GameObject("Map");
        map.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var m = map.AddComponent<Minimap>(c =>
        {
            c.minPos = new Vector2(-200, -100);
            c.maxPos = new Vector2(200, 100);
            c.player = player.Transform;
            c.playerIcon = icon;
        });
        Host.Step();
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(ex, ey), icon.anchoredPosition);
        // The map takes its size from its own RectTransform, set to 200 by 100 before Minimap is
        // added.
        Assert.Equal((200f, 100f), (m.sizeX, m.sizeY));
    }
}

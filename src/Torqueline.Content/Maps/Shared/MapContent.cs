using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Gifts;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// What a built map offers the game: its spawn pose, event level templates with their closed-object
/// lists and start point templates (named as the mode manager's fields), podium places, gift spawn
/// points, reverb zones, traffic roads, the mini-map setting and the surface table.
/// Level templates are made to be placed at the world origin with no rotation.
/// </summary>
public sealed class MapContent : Component
{
    public Enums.MapType mapType;
    public int seed;

    /// <summary>The car loader's pose: where the car spawns and where a rescue puts it back.</summary>
    public Transform? spawnPoint;

    public GameObject[] stuntMapPrefabs = Array.Empty<GameObject>();
    public int stuntLevelSecond = 180;
    public GameObject[] stuntModClosedObj = Array.Empty<GameObject>();
    public GameObject[] driftMapPrefabs = Array.Empty<GameObject>();
    public int driftLevelSecond = 150;
    public GameObject[] driftModClosedObj = Array.Empty<GameObject>();
    public GameObject[] rallyMapPrefabs = Array.Empty<GameObject>();
    public int rallyLevelSecond = 180;
    public GameObject[] rallyModClosedObj = Array.Empty<GameObject>();

    public GameObject? DriftStartPoint, StuntStartPoint, RallyStartPoint;

    /// <summary>Podium places of the finish show, best rank first.</summary>
    public Transform[] finishShowArea = Array.Empty<Transform>();

    public GiftSpawnPoint[] giftSpawnPoints = Array.Empty<GiftSpawnPoint>();
    public ReverdZoneTrigger[] reverbZones = Array.Empty<ReverdZoneTrigger>();
    public TrafficRoad[] trafficRoads = Array.Empty<TrafficRoad>();
    public MapSetting mapSetting = new();
    public SurfaceTable surfaces = new(Array.Empty<SurfaceDef>());

    /// <summary>Scenery that lower graphics qualities leave out (trees, street furniture, far props).</summary>
    public GameObject[] detail = Array.Empty<GameObject>();

    public Light? sun;

    /// <summary>The street lamps' real lights, which lower qualities strip.</summary>
    public LampLights? lampLights;
    public PostProcessVolume? post;

    /// <summary>Every tag given to a solid collider of the map or of its levels.</summary>
    public string[] usedTags = Array.Empty<string>();

    /// <summary>Every terrain layer painted on the map's terrain.</summary>
    public int[] usedTerrainLayers = Array.Empty<int>();

    public IEnumerable<(Enums.ModType kind, int index, GameObject template)> Levels()
    {
        for (int i = 0; i < driftMapPrefabs.Length; i++) yield return (Enums.ModType.DriftOffline, i, driftMapPrefabs[i]);
        for (int i = 0; i < rallyMapPrefabs.Length; i++) yield return (Enums.ModType.RallyOffline, i, rallyMapPrefabs[i]);
        for (int i = 0; i < stuntMapPrefabs.Length; i++) yield return (Enums.ModType.StuntOffline, i, stuntMapPrefabs[i]);
    }

    /// <summary>The quality last applied to this map.</summary>
    public Enums.GraphicQuality Quality { get; private set; } = Enums.GraphicQuality.High;

    bool subscribed;

    // The stored setting decides how the map looks from its first frame, and a change made in the
    // settings screen while the map is loaded reaches it straight away.
    protected override void Start()
    {
        ApplyQuality(Data.GetGameSetting().graphicQuality);
        Data.onChangeSetting += OnChangeSetting;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Data.onChangeSetting -= OnChangeSetting;
        subscribed = false;
    }

    void OnChangeSetting(GameSetting setting)
    {
        if (setting.graphicQuality != Quality) ApplyQuality(setting.graphicQuality);
    }

    /// <summary>
    /// High: all detail, sun shadows, lamps lit per pixel and glow; Medium: most detail and colour
    /// grading; Low: no detail groups and no grading. Also sets the renderer's level to match.
    /// </summary>
    public void ApplyQuality(Enums.GraphicQuality quality)
    {
        Quality = quality;
        QualitySettings.Current.SetQualityLevel(GameSettingManager.QualityTarget(quality).level);
        for (int i = 0; i < detail.Length; i++)
        {
            bool on = quality switch
            {
                Enums.GraphicQuality.High => true,
                Enums.GraphicQuality.Medium => i % 3 != 2,
                _ => false,
            };
            detail[i].SetActive(on);
        }
        // The sun's depth map is the dearest part of a frame; only High draws it.
        if (sun is not null) sun.shadows = quality == Enums.GraphicQuality.High;
        lampLights?.Apply(quality);
        // Low draws straight to the screen, with no full-screen pass.
        post?.SetProfile(quality switch { Enums.GraphicQuality.High => "High", Enums.GraphicQuality.Medium => "Medium", _ => null });
    }
}

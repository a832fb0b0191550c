using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// The map scene's mini-map: markers for the world objects, a small map that follows the player
/// and a full map that can be zoomed and panned, and an on-screen indicator toward a selected marker.
/// Map positions are in picture units with Y pointing north (world +Z); interface rectangles grow
/// downwards, so placing a marker flips Y.
/// </summary>
public sealed class MiniMapUI : Component
{
    public const float MinZoom = 0.75f, MaxZoom = 2f, ZoomStep = 0.1f;

    public static MiniMapUI? Instance { get; private set; }

    public List<MapSetting> mapsSetting = new();
    public MapSetting? currentMap;
    public Transform? mapsObjParent, cursor3DParent, miniParent, maskParent, mapParent, mapMoveParent;
    public Image? mapImage;
    public RectTransform? mapImageRect;
    public Canvas? canvas;
    public Texture? markSprite;
    public MapMove? mapMove;
    public Image? D3Cursor;
    public Text? D3CursorText;
    public List<MiniMapUIObj> mapsObj = new();
    public int idCounter;
    public bool mapIsMini = true;
    public MiniMapUIObj? target;
    public MiniMapUIObj? mineUI;
    public bool start;
    public Enums.MapType mapType;
    public float zoom = 1f;
    public Transform? car;

    /// <summary>Where the full map has been panned to, in picture units.</summary>
    public Vector2 mapPan;

    static MiniMapUI() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake()
    {
        Instance = this;
        mapImageRect ??= mapImage?.RectTransform;
    }

    protected override void OnEnable() => SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SceneCarLoader_onReadyCar(GameObject readyCar)
    {
        car = readyCar.Transform;
        if (SceneManagerAPI.Instance is { } scenes) mapType = scenes.mapType;
        else Log.Error("SceneManagerAPI.Instance bulunaadı");
        currentMap = mapsSetting.LastOrDefault(m => m.mapType == mapType);
        if (currentMap is null)
        {
            GameObject.SetActive(false);
            return;
        }
        if (mapImage is not null) mapImage.sprite = currentMap.mapSprite;
        start = true;
    }

    /// <param name="tint">The marker picture's colour: other players' cars are painted orange.</param>
    public int AddMipMapObj(Texture? minimapSprite, Texture? d3Cursor, Transform? rotateObj, bool isMine, Vector2 imageSize, Transform transform, ColorF? tint = null)
    {
        int id = ++idCounter;
        var go = new GameObject("Marker " + id.ToString(CultureInfo.InvariantCulture));
        if (mapsObjParent is not null) go.Transform.SetParent(mapsObjParent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = imageSize;
        var ui = go.AddComponent<MiniMapUIObj>();
        go.AddComponent<Image>(i => { i.sprite = minimapSprite; i.color = tint ?? ColorF.White; i.raycastTarget = false; });

        var ring = go.CreateChild("Ring");
        ring.AddComponent<RectTransform>().sizeDelta = imageSize * 1.5f;
        ring.AddComponent<Image>(i => { i.sprite = markSprite; i.raycastTarget = false; });
        ring.SetActive(false);

        // The click area is drawn fully transparent, so the marker shows only its picture.
        var hit = go.CreateChild("Button");
        hit.AddComponent<RectTransform>().Stretch();
        hit.AddComponent<CanvasGroup>().alpha = 0f;
        hit.AddComponent<Button>().onClick.AddListener(() => MapObjClick(ui));

        ui.id = id;
        ui.d3CursorImage = d3Cursor;
        ui.rotateObj = rotateObj;
        ui.objTransform = transform;
        ui.rectTrans = rect;
        ui.marketImage = ring;
        if (isMine)
        {
            mineUI = ui;
            rect.anchoredPosition = Vector2.Zero;
        }
        else
        {
            mapsObj.Add(ui);
        }
        return id;
    }

    public void RemoveMipMapObj(int id)
    {
        int index = mapsObj.FindIndex(o => o.id == id);
        if (index < 0) return;
        var ui = mapsObj[index];
        mapsObj.RemoveAt(index);
        if (ReferenceEquals(target, ui)) target = null;
        Destroy(ui.GameObject);
    }

    /// <summary>Map position of a world object, in picture units (Y north).</summary>
    public Vector2 GetUIPos(Transform obj)
    {
        var map = currentMap!;
        var p = obj.Position;
        return (new Vector2(p.X, p.Z) - map.ofset) / (map.worlMaxSize * 0.5f) * map.imageSize * 0.5f;
    }

    static Vector2 ToRect(Vector2 mapPos) => new(mapPos.X, -mapPos.Y);

    protected override void Update()
    {
        if (!start || mineUI is null || currentMap is null) return;

        if (mapImageRect is not null) mapImageRect.sizeDelta = currentMap.imageSize * zoom;

        // The picture is scaled by zoom, so positions on it are too.
        foreach (var o in mapsObj)
        {
            if (o.objTransform is null || o.rectTrans is null) continue;
            o.rectTrans.anchoredPosition = ToRect(GetUIPos(o.objTransform) * zoom);
            // A marker with a heading (another player's car) points where its object drives, on the north-up picture.
            if (o.rotateObj is not null) o.Transform.LocalRotation = MathEx.Euler(0f, 0f, -o.rotateObj.Yaw);
        }
        var mine = mineUI.objTransform is not null ? GetUIPos(mineUI.objTransform) : Vector2.Zero;
        if (mineUI.rectTrans is not null) mineUI.rectTrans.anchoredPosition = ToRect(mine * zoom);

        float yaw = (mineUI.rotateObj ?? mineUI.objTransform)?.Yaw ?? 0f;
        if (mapIsMini)
        {
            if (mapImageRect is not null) mapImageRect.anchoredPosition = ToRect(-(mine * zoom));
            if (maskParent is not null) maskParent.LocalRotation = MathEx.Euler(0f, 0f, yaw);
            mineUI.Transform.Rotation = Quaternion.Identity;
        }
        else
        {
            float f = (zoom + 0.25f - 1f) / 1.25f;
            var limit = f * currentMap.moveLimit;
            var delta = mapMove?.DeltaPos ?? Vector2.Zero;
            mapPan = new Vector2(Math.Clamp(mapPan.X - delta.X, -limit.X, limit.X), Math.Clamp(mapPan.Y - delta.Y, -limit.Y, limit.Y));
            if (mapImageRect is not null) mapImageRect.anchoredPosition = mapPan;
            if (maskParent is not null) maskParent.LocalRotation = Quaternion.Identity;
            mineUI.Transform.LocalRotation = MathEx.Euler(0f, 0f, -yaw);
        }

        if (target?.objTransform is not null) SetIndi(target.objTransform, target.d3CursorImage);
        else D3Cursor?.GameObject.SetActive(false);
    }

    /// <summary>Points the on-screen indicator at a world object, kept inside the middle 80 % of the canvas.</summary>
    public void SetIndi(Transform targetTransform, Texture? indicatorImage)
    {
        if (D3Cursor is null) return;
        D3Cursor.GameObject.SetActive(true);
        D3Cursor.sprite = indicatorImage;
        var cam = Camera.Main;
        var size = canvas is not null ? new Vector2(canvas.CanvasRect.Width, canvas.CanvasRect.Height) : new Vector2(1920, 1080);
        float scale = canvas?.ScaleFactor ?? 1f;
        var screen = cam?.WorldToScreenPoint(targetTransform.Position) ?? Vector3.Zero;
        var pos = IndicatorPosition(new Vector2(screen.X, screen.Y) / scale, screen.Z < 0f, size);
        // Screen points count from the bottom-left; the indicator is placed from the top-left.
        D3Cursor.RectTransform.anchorMin = D3Cursor.RectTransform.anchorMax = Vector2.Zero;
        D3Cursor.RectTransform.anchoredPosition = new Vector2(pos.X, size.Y - pos.Y);
        if (D3CursorText is not null && car is not null)
            D3CursorText.text = ((int)Vector3.Distance(car.Position, targetTransform.Position)).ToString(CultureInfo.InvariantCulture) + "M";
    }

    /// <summary>A target behind the camera is mirrored through the canvas centre; the result stays within 10 %–90 % each way.</summary>
    public static Vector2 IndicatorPosition(Vector2 canvasPoint, bool behind, Vector2 canvasSize)
    {
        var p = behind ? canvasSize - canvasPoint : canvasPoint;
        return new Vector2(Math.Clamp(p.X, canvasSize.X * 0.1f, canvasSize.X * 0.9f), Math.Clamp(p.Y, canvasSize.Y * 0.1f, canvasSize.Y * 0.9f));
    }

    public void MapObjClick(MiniMapUIObj uiObj)
    {
        if (ReferenceEquals(target, uiObj))
        {
            uiObj.Market(false);
            target = null;
            return;
        }
        target?.Market(false);
        uiObj.Market(true);
        target = uiObj;
    }

    public void MapButton()
    {
        mapIsMini = !mapIsMini;
        if (!mapIsMini)
        {
            mapParent?.GameObject.SetActive(true);
            miniParent?.GameObject.SetActive(false);
            if (mapMoveParent is not null) mapImage?.Transform.SetParent(mapMoveParent, false);
        }
        else
        {
            mapParent?.GameObject.SetActive(false);
            miniParent?.GameObject.SetActive(true);
            if (maskParent is not null) mapImage?.Transform.SetParent(maskParent, false);
        }
        mapPan = Vector2.Zero;
        if (mapImageRect is not null) mapImageRect.anchoredPosition = Vector2.Zero;
        if (mapImage is not null) mapImage.Transform.LocalRotation = Quaternion.Identity;
    }

    public void ZoomIn() => zoom = MathF.Min(MaxZoom, zoom + ZoomStep);

    public void ZoomOut() => zoom = MathF.Max(MinZoom, zoom - ZoomStep);
}

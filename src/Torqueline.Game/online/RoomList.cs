using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online;

/// <summary>The menu's list of rooms: rebuilt from scratch on every lobby update.</summary>
public sealed class RoomList : Component
{
    /// <summary>The template of one entry; it carries a <see cref="RoomInfos"/>.</summary>
    public GameObject? RoomItem;
    /// <summary>Builds one entry under the given parent instead of copying <see cref="RoomItem"/> (copies would share the template's button listeners).</summary>
    public Func<Transform, RoomInfos>? createItem;
    /// <summary>Where entries go; this object when not set.</summary>
    public Transform? content;
    public float spacing = 130f;
    public readonly List<GameObject> roomList = new();
    /// <summary>Shown when there are no rooms, and for a refused join.</summary>
    public Text? emptyText;
    public string emptyKey = "No rooms";
    string error = "";

    /// <summary>The list of the open menu, which the online manager fills.</summary>
    public static RoomList? Instance { get; private set; }

    static RoomList() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Rebuild(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var item in roomList) if (item) Destroy(item);
        roomList.Clear();
        foreach (var r in rooms) AddRoomItem(r);
        Log.Info($"{roomList.Count} rooms listed");
        // The content grows with the entries, so a scroll view around it reaches every room.
        if (content?.GameObject.GetComponent<RectTransform>() is { } rt) rt.sizeDelta = rt.sizeDelta with { Y = Math.Max(1, roomList.Count) * spacing };
        ShowStatus();
    }

    public void AddRoomItem(RoomInfo info)
    {
        var parent = content ?? Transform;
        GameObject item;
        if (createItem is not null) item = createItem(parent).GameObject;
        else if (RoomItem is not null) item = Instantiate(RoomItem, parent);
        else return;
        item.Transform.LocalScale = Vector3.One;
        item.Transform.LocalPosition = Vector3.Zero;
        if (item.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, roomList.Count * spacing);
        item.SetActive(true);
        item.GetComponent<RoomInfos>()?.Open(info);
        roomList.Add(item);
    }

    /// <summary>Shows why the last join or create was refused, until the list changes.</summary>
    public void ShowError(string reason)
    {
        error = reason;
        ShowStatus();
        error = "";
    }

    void ShowStatus()
    {
        if (emptyText is null) return;
        emptyText.text = error.Length > 0 ? Localize.Text(error) : roomList.Count == 0 ? Localize.Text(emptyKey) : "";
    }
}

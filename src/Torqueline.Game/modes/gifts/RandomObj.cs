using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes.Gifts;

/// <summary>
/// Places one gift of the map at a random spawn point; a pickup opens the HUD's gift panel and
/// places the next gift. The player's answer pays the item once, or twice after an advertisement.
/// </summary>
public sealed class RandomObj : Component
{
    public static RandomObj? Instance { get; private set; }

    public GameObject[] spawnPoint = Array.Empty<GameObject>();
    public GameObject[] spawnObjs = Array.Empty<GameObject>();
    public GameData? gameData;
    public int tempInventoryItem;
    /// <summary>Where gifts go; taken from the map's recording when the gifts start, so a re-drive places them alike.</summary>
    public Random? random;

    /// <summary>A pickup waits for the player's answer; it is paid at most once.</summary>
    public bool pending;

    /// <summary>Gifts picked up while an earlier one waited for its answer, oldest first.</summary>
    public readonly Queue<int> waiting = new();

    /// <summary>The gift on the map, if any.</summary>
    public GameObject? current;

    static RandomObj() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake()
    {
        Instance = this;
        gameData = Resources.Load<GameData>(GameData.ResourcePath);
    }

    protected override void Start()
    {
        // The recorder wakes with the scene, after this object was built; by now its seed is known.
        random ??= Torqueline.Game.Modes.Replays.DriveRecorder.SceneRandom();
        SpawnObj();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SpawnObj()
    {
        if (spawnObjs.Length == 0 || spawnPoint.Length == 0) return;
        random ??= Torqueline.Game.Modes.Replays.DriveRecorder.SceneRandom();
        var template = spawnObjs[random.Next(spawnObjs.Length)];
        var point = spawnPoint[random.Next(spawnPoint.Length)];
        current = Instantiate(template, point.Transform.Position, Transform.Rotation);
    }

    public void ObjectCollect(int item)
    {
        // The panel answers one gift at a time: a second pickup waits its turn instead of replacing the first.
        if (pending) waiting.Enqueue(item);
        else Offer(item);
        SpawnObj();
    }

    void Offer(int item)
    {
        tempInventoryItem = item;
        var found = gameData?.inventoryItems.Find(i => i.id == item);
        if (found is not null)
        {
            pending = true;
            GameUiManager.Instance?.GiftPanelOpen(found.Copy());
        }
        else Log.Warning($"A gift holds item {item}, which the catalogue does not have");
    }

    /// <summary>Time for the answered panel to fade out before the next gift shows on it.</summary>
    public const float NextGiftDelay = 0.6f;

    void OfferNext()
    {
        while (!pending && waiting.Count > 0) Offer(waiting.Dequeue());
    }

    // Either answer pays the gift once: a late advertisement reward or a second button press
    // after the panel closed must not pay again.
    public void X2Collect() => Pay(2);

    public void NoThanks() => Pay(1);

    void Pay(int amount)
    {
        if (!pending) return;
        pending = false;
        Data.InventoryAddItem(tempInventoryItem, amount);
        if (waiting.Count > 0) Invoke(OfferNext, NextGiftDelay);
    }
}

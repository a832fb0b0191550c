using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Economy;

/// <summary>
/// Opens a case: rolls one item by the case's weights and a count from 1 to 9, gives them to the
/// profile at once, then plays the reveal (the case opens, the cards show) and returns to the menu.
/// </summary>
public sealed class CaseOpen : Component
{
    public const string OpenFlag = "Open";
    public const float RevealDelay = 2f;
    public const int MaxCount = 9;

    public static CaseOpen? Instance { get; private set; }

    public GameData? gameData;
    public PanelAlpha? Canvas;
    public float animationClipTime = 3.5f;
    public Animator? caseObject;
    /// <summary>Turns the cards in together with the case opening.</summary>
    public Animator? cardsAnimator;
    public List<Image> caseMesh = new();
    public GameObject? caseCamera, mainCamera;
    public Text? XCount;
    public List<GameObject?> itemObj = new();
    public List<Image?> itemIcon = new();
    public List<Text?> itemName = new();
    public List<Image?> backColor = new();
    public ColorF standart = ColorF.FromHex("#8FA3BF"), epic = ColorF.FromHex("#A24BE8"), legandry = ColorF.FromHex("#FFC83D");
    /// <summary>The roll; tests seed it.</summary>
    public Random random = new();

    /// <summary>The last opening: the item given and how many.</summary>
    public InventoryItem? lastItem;
    public int lastCount;

    static CaseOpen() => StaticState.Register(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The content position drawn from a case: each position is entered as often as its weight and
    /// one entry is picked uniformly. A case with no positive weight yields -1.
    /// </summary>
    public static int Roll(GameData.Case c, Random random)
    {
        int total = 0;
        for (int i = 0; i < c.possibility.Count && i < c.inventoryItemsId.Count; i++) total += Math.Max(0, c.possibility[i]);
        if (total == 0) return -1;
        int k = random.Next(total);
        for (int i = 0; i < c.possibility.Count && i < c.inventoryItemsId.Count; i++)
        {
            k -= Math.Max(0, c.possibility[i]);
            if (k < 0) return i;
        }
        return -1;
    }

    public void SetCaseScene(int caseIndex)
    {
        gameData ??= Resources.Load<GameData>(GameData.ResourcePath);
        if (gameData is null || caseIndex < 0 || caseIndex >= gameData.cases.Count) return;
        var c = gameData.cases[caseIndex];
        int position = Roll(c, random);
        if (position < 0 || c.inventoryItemsId[position] is var id && (id < 0 || id >= gameData.inventoryItems.Count))
        {
            Log.Warning($"Case '{c.caseName}' has nothing to give");
            return;
        }

        foreach (var slot in itemObj) slot?.SetActive(false);
        ProfileHooks.Analytics?.Invoke("CaseOpen", "CaseType", c.caseName ?? "");
        caseCamera?.SetActive(true);
        mainCamera?.SetActive(false);
        Canvas?.PanelClose();

        int count = random.Next(1, MaxCount + 1);
        foreach (var mesh in caseMesh) mesh.color = new ColorF(c.caseColor._r, c.caseColor._g, c.caseColor._b, c.caseColor._a);
        var item = gameData.inventoryItems[c.inventoryItemsId[position]];
        var back = item.itemQuality switch { Enums.ItemQuality.Legendary => legandry, Enums.ItemQuality.Epic => epic, _ => standart };
        for (int i = 0; i < count && i < itemObj.Count; i++)
        {
            if (i < itemName.Count && itemName[i] is { } name) name.text = Localize.Text(item.name ?? "");
            if (i < backColor.Count && backColor[i] is { } color) color.color = back;
            if (i < itemIcon.Count && itemIcon[i] is { } icon) icon.sprite = item.itemSprite is null ? null : Sprites.Load(item.itemSprite);
            itemObj[i]?.SetActive(true);
        }
        if (XCount is not null) XCount.text = count.ToString(CultureInfo.InvariantCulture) + "X";
        lastItem = item;
        lastCount = count;
        Data.InventoryAddItem(item.Copy(), count);

        CancelInvoke(nameof(Open));
        CancelInvoke(nameof(OpenedCase));
        Invoke(Open, RevealDelay, nameof(Open));
    }

    public void Open()
    {
        caseObject?.SetBool(OpenFlag, true);
        cardsAnimator?.SetBool(OpenFlag, true);
        Invoke(OpenedCase, animationClipTime + RevealDelay, nameof(OpenedCase));
    }

    public void OpenedCase()
    {
        caseObject?.SetBool(OpenFlag, false);
        cardsAnimator?.SetBool(OpenFlag, false);
        caseCamera?.SetActive(false);
        mainCamera?.SetActive(true);
        Canvas?.PanelOpen();
    }
}

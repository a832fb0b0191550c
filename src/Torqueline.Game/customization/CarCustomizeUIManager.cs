using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Game.Customization;

/// <summary>
/// The garage customization screen's checkout: the list of changed parts with their prices, the
/// total, cancelling single items, paying, or leaving with everything reverted. It also holds the
/// part panels that the car's live preview reads.
/// </summary>
public sealed class CarCustomizeUIManager : Component
{
    [Serializable]
    public class Part
    {
        /// <summary>Localization key of the part's name.</summary>
        public string Name = "";
        public Enums.CustomizePart partType;
        public int partMoney;
        public int partLevel;
    }

    public static CarCustomizeUIManager? Instance { get; private set; }

    public CarCustomize? carCustomize;
    public List<Part> parts = new();
    public int totalMoney;
    public List<CustomizeListItem> listItems = new();

    public SetMaterialDouble? setMaterialDouble;
    public SetMaterial? setMaterial;
    public SetSingleColor? setSingleColor;
    public SetMesh? setMesh;
    public SetSound? setSound;
    public SetSoundHorn? setSoundHorn;
    public SetExhaust? setExhaust;
    public SetText? setText;
    public SetSuspansion? setSuspansion;
    public SetBanner? setBanner;
    /// <summary>Shown when the paint panel of the decal painter opens; that painter plugs in here.</summary>
    public GameObject? paintPanel;

    /// <summary>This screen's fade page; a car that becomes ready while it is open shows its banner here.</summary>
    public PanelAlpha? panelAlpha;
    public Banner? carBanner;

    public Transform? listParent;
    public GameObject? listPanel;
    public Text? totalMoneyText;
    public GameObject? indicatorLayer, partBackButton, mainBackButton, dailyButton;
    /// <summary>Builds a list line under the list parent; a plain line when not set.</summary>
    public Func<Transform, CustomizeListItem>? itemFactory;
    /// <summary>Builds a part marker under the marker layer, for cars whose points bring no template of their own.</summary>
    public Func<Transform, CarCustomizeIndicator>? markerFactory;

    static CarCustomizeUIManager() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= OnReadyCar;

    void OnReadyCar(GameObject car)
    {
        if (panelAlpha is null || !panelAlpha.Active) return;
        carBanner = car.GetComponentInChildren<Banner>(true);
        if (setBanner is not null) setBanner.bannerObj = carBanner;
        carBanner?.SetAllBanner(true);
        dailyButton?.SetActive(false);
    }

    /// <summary>Every panel of the table, so a part's panel can be shown alone.</summary>
    public IEnumerable<Component?> Panels => new Component?[] { setMaterialDouble, setMaterial, setSingleColor, setMesh, setSound, setSoundHorn, setExhaust, setText, setSuspansion, setBanner };

    public void ShowPanel(Component? panel)
    {
        foreach (var p in Panels) p?.GameObject.SetActive(ReferenceEquals(p, panel));
        paintPanel?.SetActive(false);
    }

    public void HidePanels()
    {
        foreach (var p in Panels) p?.GameObject.SetActive(false);
        paintPanel?.SetActive(false);
    }

    public void ClearList()
    {
        foreach (var item in listItems) if (item) Destroy(item.GameObject);
        listItems.Clear();
        totalMoney = 0;
    }

    public void ListAddItem(Enums.CustomizePart customizePart)
    {
        var entry = parts.LastOrDefault(p => p.partType == customizePart);
        int price = entry?.partMoney ?? 0;
        string name = entry?.Name ?? "";
        totalMoney += price;
        var item = itemFactory?.Invoke(listParent ?? Transform) ?? DefaultItem(listParent ?? Transform);
        item.part = customizePart;
        item.price = price;
        item.index = listItems.Count;
        if (item.nameText is not null) item.nameText.text = Localize.Text(name);
        if (item.priceText is not null) item.priceText.text = price.ToString(CultureInfo.InvariantCulture);
        item.cancelButton?.onClick.AddListener(() => CancelItem(customizePart, item));
        listItems.Add(item);
    }

    CustomizeListItem DefaultItem(Transform parent)
    {
        var go = new GameObject("ListItem");
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 40 + listItems.Count * 64), new Vector2(560, 56));
        return go.AddComponent<CustomizeListItem>();
    }

    public void CancelItem(Enums.CustomizePart part, CustomizeListItem? listItem)
    {
        ClearList();
        carCustomize?.CancelItem(part);
        ShowTotal();
    }

    void ShowTotal()
    {
        if (totalMoneyText is not null) totalMoneyText.text = totalMoney.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Closes an open part: its panels go, the markers and the main back button come back.</summary>
    public void BackButton()
    {
        carCustomize?.Back();
        mainBackButton?.SetActive(true);
        HidePanels();
        indicatorLayer?.SetActive(true);
        partBackButton?.SetActive(false);
    }

    /// <summary>Leaves the checkout for the markers again; the edits stay on the car.</summary>
    public void CancelButton()
    {
        BackButton();
        listPanel?.SetActive(false);
        carCustomize?.banner?.Hide();
    }

    public void MainBackButton()
    {
        dailyButton?.SetActive(true);
        listPanel?.SetActive(true);
        // The checkout stands alone: markers and the way to it hide until the player comes back.
        indicatorLayer?.SetActive(false);
        mainBackButton?.SetActive(false);
        carCustomize?.CheckChange();
        if (listItems.Count == 0) MainMenuButton();
        ShowTotal();
    }

    public void BuyButton()
    {
        if (Data.Money < totalMoney)
        {
            MenuMessage.Refuse("Garage", "Not enough money");
            return;
        }
        // The payment and the new look are stored as one.
        Data.Batch(() =>
        {
            Data.Money = -totalMoney;
            listPanel?.SetActive(false);
            carCustomize?.SaveData();
        });
        carCustomize?.banner?.Hide();
        MenuUIManager.Instance?.GarageBack();
    }

    public void MainMenuButton()
    {
        carCustomize?.LoadData(carCustomize.lastCarData);
        listPanel?.SetActive(false);
        carCustomize?.banner?.Hide();
        MenuUIManager.Instance?.GarageBack();
    }
}

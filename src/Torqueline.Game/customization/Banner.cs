using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Customization;

/// <summary>The name banner floating over a car: banner picture, avatar, level and name.</summary>
public sealed class Banner : Component
{
    public float maxScale = 0.2f;
    public GameData? gameData;
    public NetworkCar? pp;
    public int bannerIndex, avatarIndex;
    public bool init;
    public Transform? target;
    public Image? banner, avatar;
    public Text? levelText, nameText;
    public GameSetting? gameSetting;
    /// <summary>The banner's visible part; the component's own object stays active so it keeps listening.</summary>
    public GameObject? root;
    /// <summary>Whether this is the local player's car (online ownership arrives with online play).</summary>
    public Func<bool>? isMine;

    GameData Catalogue => gameData ??= Resources.Load<GameData>(GameData.ResourcePath) ?? new GameData();

    bool Mine => isMine?.Invoke() ?? pp is not null;

    /// <summary>The shared screen layer the banners are drawn on, under the HUD.</summary>
    static Canvas? layer;

    static Banner() => StaticState.Register(() => layer = null, sceneScoped: true);

    /// <summary>
    /// A banner with no widgets of its own gets the standard card: the banner picture as its
    /// ground, the avatar in a ring, the name and the level, drawn over the car on screen.
    /// </summary>
    void BuildCard()
    {
        if (banner is not null || avatar is not null || nameText is not null || levelText is not null) return;
        if (layer is null || !layer.GameObject) layer = UiBuilder.Canvas("Banners", -10);
        var card = UiBuilder.Node(layer, "Banner " + GameObject.Transform.Parent?.GameObject.Name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1f);
        var group = card.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        banner = UiBuilder.Widget<Image>(card.GetComponent<RectTransform>()!, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        banner.cornerRadius = 16;
        banner.raycastTarget = false;
        banner.borderColor = new ColorF(1, 1, 1, 0.6f);
        banner.borderWidth = 2;
        var shade = UiBuilder.Widget<Image>(banner, "Shade", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        shade.color = new ColorF(0, 0, 0, 0.35f);
        shade.cornerRadius = 16;
        shade.raycastTarget = false;
        avatar = UiBuilder.Widget<Image>(banner, "Avatar", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(CardHeight - 20, CardHeight - 20));
        avatar.cornerRadius = (CardHeight - 20) / 2f;
        avatar.raycastTarget = false;
        nameText = UiBuilder.Label(banner, playerName, new Vector2(0f, 0f), new Vector2(CardHeight, 6), new Vector2(CardWidth - CardHeight - 10, 40), 30);
        levelText = UiBuilder.Label(banner, "", new Vector2(0f, 1f), new Vector2(CardHeight, -8), new Vector2(CardWidth - CardHeight - 10, 30), 22);
        levelText.color = UiTheme.Accent;
        root ??= card;
        cardGroup = group;
    }

    const float CardWidth = 300, CardHeight = 84;
    CanvasGroup? cardGroup;

    protected override void Awake() => BuildCard();

    protected override void Start()
    {
        if (init) return;
        init = true;
        _ = Catalogue;
        Data.onChangeSetting += SettingChanged;
        gameSetting = Data.GetGameSetting();
        Scale = gameSetting.bannerSize;
        if (Mine) Visible(gameSetting.mineBanner);
    }

    protected override void OnDestroy()
    {
        Data.onChangeSetting -= SettingChanged;
        // The card lives on the shared layer, so it goes with its car.
        if (cardGroup is not null && cardGroup.GameObject) Destroy(cardGroup.GameObject);
    }

    void SettingChanged(GameSetting s)
    {
        gameSetting = s;
        Scale = s.bannerSize;
        if (Mine) Visible(s.mineBanner);
    }

    void Visible(bool on) => (root ?? GameObject).SetActive(on);

    public int BannerIndex
    {
        set
        {
            if (value < 0 || value >= Catalogue.banners.Count) return;
            bannerIndex = value;
            if (banner is not null) banner.sprite = Sprites.Load(Catalogue.banners[value]);
        }
    }

    public int AvatarIndex
    {
        set
        {
            if (value < 0 || value >= Catalogue.avatars.Count) return;
            avatarIndex = value;
            if (avatar is not null) avatar.sprite = Sprites.Load(Catalogue.avatars[value]);
        }
    }

    string playerName = "";

    /// <summary>The name shown; kept even on a banner without a name text, so saving the car keeps it.</summary>
    public string PlayerName
    {
        get => nameText?.text ?? playerName;
        set
        {
            playerName = value ?? "";
            if (nameText is not null) nameText.text = playerName;
        }
    }

    public int Level { set { if (levelText is not null) levelText.text = Localize.Text("Level") + ": " + value.ToString(CultureInfo.InvariantCulture); } }

    /// <summary>Finds the banner whose picture has this name; no match changes nothing.</summary>
    public string BannerSprite { set { int i = Catalogue.banners.IndexOf(value); if (i >= 0) BannerIndex = i; } }

    public string AvatarSprite { set { int i = Catalogue.avatars.IndexOf(value); if (i >= 0) AvatarIndex = i; } }

    public void Hide() => Visible(false);

    protected override void LateUpdate()
    {
        // The card follows the banner's point on screen, smaller with distance; behind the camera it hides.
        if (cardGroup is null || root?.GetComponent<RectTransform>() is not { } rt || Camera.Main is not { } cam) return;
        var v = cam.WorldToViewportPoint(Transform.Position);
        bool inFront = v.Z > 0.1f;
        cardGroup.alpha = inFront ? 1f : 0f;
        if (!inFront) return;
        var size = layer?.GameObject.GetComponent<RectTransform>()?.Rect.Size is { X: > 0, Y: > 0 } r ? r : new Vector2(1920, 1080);
        rt.anchoredPosition = new Vector2(v.X * size.X - size.X / 2f, size.Y / 2f - v.Y * size.Y);
        float distance = Vector3.Distance(cam.Transform.Position, Transform.Position);
        rt.animationScale = Math.Clamp(9f / MathF.Max(1f, distance), 0.35f, 1.3f) * (gameSetting?.bannerSize ?? 1f);
    }

    public void SetAllBanner(bool active) => Visible(active || (gameSetting?.mineBanner ?? false));

    public float Scale { set => Transform.LocalScale = new Vector3(maxScale * value); }

    protected override void Update()
    {
        if (Camera.Main is not { } cam) return;
        var to = cam.Transform.Position - Transform.Position;
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(-to));
    }
}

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

    protected override void OnDestroy() => Data.onChangeSetting -= SettingChanged;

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

    public void SetAllBanner(bool active) => Visible(active || (gameSetting?.mineBanner ?? false));

    public float Scale { set => Transform.LocalScale = new Vector3(maxScale * value); }

    protected override void Update()
    {
        if (Camera.Main is not { } cam) return;
        var to = cam.Transform.Position - Transform.Position;
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(-to));
    }
}

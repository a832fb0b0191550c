/*
 * Copies the player's profile from Data into the header's texts and images. Redraw fills the name,
 * level, currencies and pictures, Badges switches the two boost badges, and ReadTimes caches when
 * the boosts end. A profile change runs all three through Changed, while Update only rewrites the
 * countdowns from the cached end times. Every widget is optional and skipped when unset.
 */
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>The menu header: name, level, currencies, banner, avatar and the two boost badges.</summary>
public sealed class UIPlayerStatus : Component
{
    public Text? topPlayerNameUI, topLevelUI, topLevelValueUI, topMoneyUI, topGoldUI;
    public Image? topLevelValueImageUI, banner, avatar, expBoost, moneyBoost;
    public Text? expBoostText, moneyBoostText, expTime, moneyTime;
    public DateTime expBoostTime, moneyBoostTime;
    public PlayerStats? playerStats;
    /// <summary>The fragment shown before the level number ("Level").</summary>
    public string levelKey = "Level";

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Money as shown in the header: thousands with "K" above 999 999.</summary>
    public static string MoneyText(int money) => money > 999_999 ? I(money / 1000) + "K" : I(money);

    /// <summary>
    /// The boost is a fraction: 0.5 is shown as "%50".
    /// </summary>
    public static string BoostText(float boost) => "%" + (boost * 100f).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The status is already a percentage and is rounded to a whole number: 37.6 is shown as "%38".
    /// </summary>
    public static string PercentText(float status) => "%" + status.ToString("0", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        Data.onChangePlayerData += Changed;
        Redraw();
        Badges();
    }

    /// <summary>
    /// The event belongs to Data and not to this object, so without this a disabled header would go
    /// on being redrawn, and would be subscribed twice after the next OnEnable.
    /// </summary>
    protected override void OnDisable() => Data.onChangePlayerData -= Changed;

    protected override void Start() => ReadTimes();

    void Changed()
    {
        Redraw();
        Badges();
        ReadTimes();
    }

    void ReadTimes()
    {
        // One reading of the clock is the fallback for both dates: a boost without a stored end
        // gets the present moment, which leaves no time to count down.
        var now = Data.GetDateNow();
        expBoostTime = Data.GetDate("CurrentExpBoostTime", now);
        moneyBoostTime = Data.GetDate("CurrentMoneyBoostTime", now);
    }

    public void Redraw()
    {
        playerStats = Data.GetPlayerStats();
        if (topPlayerNameUI is not null) topPlayerNameUI.text = playerStats.PlayerName ?? "";
        if (topLevelUI is not null) topLevelUI.text = Localize.Text(levelKey) + ": " + I(Data.Level);
        float status = Data.LevelStatus;
        if (topLevelValueUI is not null) topLevelValueUI.text = PercentText(status);
        // The image wants 0 to 1, so a status of 37.6 fills 0.376 of the bar; the clamp holds a
        // status outside 0 to 100 at the ends.
        if (topLevelValueImageUI is not null) topLevelValueImageUI.fillAmount = Math.Clamp(status / 100f, 0f, 1f);
        if (topMoneyUI is not null) topMoneyUI.text = MoneyText(Data.Money);
        if (topGoldUI is not null) topGoldUI.text = I(Data.Gold);
        var data = Resources.Load<GameData>(GameData.ResourcePath);
        // Without the game data the texts above are still up to date; only the pictures stay as
        // they were.
        if (data is null) return;
        // The profile stores list positions. One outside the list, such as -1, keeps the picture
        // already shown.
        if (banner is not null && playerStats.banner >= 0 && playerStats.banner < data.banners.Count) banner.sprite = Sprites.Load(data.banners[playerStats.banner]);
        if (avatar is not null && playerStats.avatar >= 0 && playerStats.avatar < data.avatars.Count && Sprites.Load(data.avatars[playerStats.avatar]) is { } picture)
        {
            // The placeholder tint only stands in while there is no picture.
            avatar.sprite = picture;
            avatar.color = ColorF.White;
        }
    }

    public void Badges()
    {
        Badge(Data.CurrentMoneyBoost, moneyBoost, moneyBoostText, moneyTime);
        Badge(Data.CurrentExpBoost, expBoost, expBoostText, expTime);
    }

    static void Badge(float boost, Image? badge, Text? text, Text? countdown)
    {
        bool on = boost != 0f;
        badge?.GameObject.SetActive(on);
        if (on && text is not null) text.text = BoostText(boost);
        // Only hiding is done here; Update turns the countdown on while the boost is above zero.
        if (!on) countdown?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Both countdowns use the same moment, so they tick together.
        var now = Data.GetDateNow();
        if (Data.CurrentExpBoost > 0f && expTime is not null)
        {
            expTime.GameObject.SetActive(true);
            expTime.text = TimeText.Format(expBoostTime - now);
        }
        if (Data.CurrentMoneyBoost > 0f && moneyTime is not null)
        {
            moneyTime.GameObject.SetActive(true);
            moneyTime.text = TimeText.Format(moneyBoostTime - now);
        }
    }
}

using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>One row of the missions screen: name, progress bar, reward and claim button.</summary>
public sealed class MissionItem : Component
{
    public const string VisitInstagram = "Visit Instagram", VisitDiscord = "Visit Discord", VisitYouTube = "Visit YouTube";

    public Text? MissonText;
    public Button? claimButton;
    public Slider? slider;
    public Text? sliderText;
    public Image? giftImage;
    public Text? giftText;
    public Image? giftQuality;
    public GameObject? complated;
    public MissionPanel? missionPanel;
    public GameObject? instaObj, disObj, youObj;
    /// <summary>The list this row belongs to; its claim button calls that list's claim.</summary>
    public MissionList list;

    /// <summary>The mission name this row stands for (the translation key of its text).</summary>
    public string key = "";
    public MissionState state;

    protected override void Start() => ShowVisitLinks();

    /// <summary>Shows the mission's state on the row; returns true when it can be claimed.</summary>
    public bool Fill(GameData.Mission m, MissionPanel panel, GameData? gameData)
    {
        key = m.missionName;
        missionPanel = panel;
        if (MissonText is not null) MissonText.text = Localize.Text(key);
        int threshold = MissionRules.Threshold(m);
        state = MissionRules.State(m);
        bool working = m.currentIndex < threshold;
        claimButton?.GameObject.SetActive(!working);
        if (slider is not null)
        {
            slider.GameObject.SetActive(true);
            slider.maxValue = threshold;
            slider.SetValueWithoutNotify(working ? m.currentIndex : threshold);
        }
        if (sliderText is not null)
            sliderText.text = (working ? m.currentIndex : threshold).ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture);
        complated?.SetActive(false);

        var item = gameData is not null && m.currentStep < m.giftTypeId.Count && m.giftTypeId[m.currentStep] is var id && id >= 0 && id < gameData.inventoryItems.Count
            ? gameData.inventoryItems[id] : null;
        if (item is not null)
        {
            if (giftQuality is not null) giftQuality.color = panel.QualityColor(item.itemQuality);
            if (giftImage is not null) giftImage.sprite = item.itemSprite is null ? null : Sprites.Load(item.itemSprite);
            if (giftText is not null) giftText.text = item.amount.ToString(CultureInfo.InvariantCulture);
        }

        if (state == MissionState.Finished)
        {
            claimButton?.GameObject.SetActive(false);
            slider?.GameObject.SetActive(false);
            complated?.SetActive(true);
        }
        ShowVisitLinks();
        return state == MissionState.Claimable;
    }

    // A visit mission still to be done offers its link.
    void ShowVisitLinks()
    {
        bool open = state == MissionState.Working;
        instaObj?.SetActive(open && key == VisitInstagram);
        disObj?.SetActive(open && key == VisitDiscord);
        youObj?.SetActive(open && key == VisitYouTube);
    }

    /// <summary>
    /// The player followed this row's social link (opening the link is the button's own job): its
    /// "Visit …" mission advances by one, which refreshes the screen.
    /// </summary>
    public void LinkFollowed()
    {
        if (key is not (VisitInstagram or VisitDiscord or VisitYouTube)) return;
        MissionMenuManager.Change(key, c => c + 1);
    }

    public void ClaimButton() => missionPanel?.Claim(MissionList.AllTime, key);

    public void ClaimButtonDaily() => missionPanel?.Claim(MissionList.Daily, key);

    public void ClaimButtonWeek() => missionPanel?.Claim(MissionList.Weekly, key);

    /// <summary>The claim of this row's list, as its button calls it.</summary>
    public void ClaimOwnList()
    {
        switch (list)
        {
            case MissionList.Daily: ClaimButtonDaily(); break;
            case MissionList.Weekly: ClaimButtonWeek(); break;
            default: ClaimButton(); break;
        }
    }
}

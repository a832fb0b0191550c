using Torqueline.Engine.Core;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Services.Social;

/// <summary>A button of the social panel: opens its channel and credits that channel's "Visit …" mission.</summary>
public sealed class SocialButton : Component
{
    public string url = "";
    public string missionName = "";
    /// <summary>The pressed button's highlight, hidden once followed.</summary>
    public GameObject? highlight;

    /// <summary>What the button does: open, hide the highlight, credit the visit.</summary>
    public void Press()
    {
        OpenUrl(url);
        if (highlight is not null) OnClick(highlight);
        CompletedMission(missionName);
    }

    public void OnClick(GameObject obj) => obj.SetActive(false);

    public void OpenUrl(string link) => LinkOpener.Open(link);

    public void CompletedMission(string name)
    {
        if (name.Length == 0) return;
        MissionMenuManager.Change(name, c => c + 1);
    }
}

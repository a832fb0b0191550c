/*
 * Press opens the video channel's stored or default link, then adds one to the VisitYouTube
 * mission without waiting for a result from the opener.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Services.Social;

/// <summary>The social panel's video channel button.</summary>
public sealed class SocialMedia : Component
{
    public void OpenURL(string url) => LinkOpener.Open(url);

    public void SetMissionYoutube() => MissionMenuManager.Change(MissionItem.VisitYouTube, c => c + 1);

    public void Press()
    {
        OpenURL(SocialLinks.Youtube);
        SetMissionYoutube();
    }
}

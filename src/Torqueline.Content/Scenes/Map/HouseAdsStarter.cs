using Torqueline.Engine.Core;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Content.Scenes.Map;

/// <summary>Part of the persistent set: starts the house advertisements once per run.</summary>
public sealed class HouseAdsStarter : Component
{
    protected override void Awake()
    {
        if (AdManager.Instance is null && World.Current.FindObjectOfType<AdManager>() is null) AdManager.CreateHouse();
    }
}

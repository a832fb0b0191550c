using Torqueline.Engine.Core;
using Torqueline.Game.Services;

namespace Torqueline.Content.Scenes;

/// <summary>Part of the persistent set: starts the house advertisements once per run.</summary>
public sealed class HouseAdsStarter : Component
{
    protected override void Awake()
    {
        if (AdManager.Instance is null && World.Current.FindObjectOfType<AdManager>() is null) AdManager.CreateHouse();
    }
}

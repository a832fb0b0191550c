using Torqueline.Engine.Core;

namespace Torqueline.Game.Services;

/// <summary>Counts the seconds the main menu is open and reports them when the menu goes away.</summary>
public sealed class AnalyticsBootstrap : Component
{
    public float mainTime;

    protected override void Update() => mainTime += Time.DeltaTime;

    protected override void OnDisable() => AnalyticsApi.Instance?.SendEventTime("PlayTime", "MainMenu", (int)mainTime);
}

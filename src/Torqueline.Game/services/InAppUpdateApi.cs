using Torqueline.Engine.Core;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Services;

/// <summary>The update check of the loading scene. A desktop build has no store to update from, so it lets the loading page go on at once.</summary>
public sealed class InAppUpdateApi : Component
{
    public LoadingPage? loadingPage;

    protected override void Start() => CheckUpdate();

    public void CheckUpdate() => loadingPage?.Init();
}

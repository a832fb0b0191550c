using Torqueline.Engine.Core;

namespace Torqueline.Game.Online;

/// <summary>Services the online clients once a frame, so their callbacks run on the main thread.</summary>
public sealed class OnlinePump : Component
{
    public OnlinePlatform? Platform { get; set; }

    protected override void Update() => Platform?.Service();
}

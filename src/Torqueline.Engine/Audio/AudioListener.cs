using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>The ears of the scene, on the active camera's object; the latest enabled one hears.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioService.Current.AddListener(this);
    protected override void OnDisable() => AudioService.TryCurrent?.RemoveListener(this);
    protected override void LateUpdate() => AudioService.Current.PumpFrame();
}

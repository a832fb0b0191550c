using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Scenes.Map;

/// <summary>Hides a widget while the camera sits in the cabin, whose own dials then show the same.</summary>
public sealed class CabinViewHides : Component
{
    public InputUI? input;
    public GameObject? target;

    protected override void Update()
    {
        if (input is not null && target is not null) target.SetActive(input.cameraState != Enums.CameraState.Fps);
    }
}

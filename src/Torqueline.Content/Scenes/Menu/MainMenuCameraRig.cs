using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Customization;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// The garage camera: circles the turntable slowly, as if the car turned on it; a customization
/// part pulls it to that part's viewpoint. The camera itself is a child, so the menu can slide it
/// sideways in local space.
/// </summary>
internal sealed class MainMenuCameraRig : Component
{
    public float degreesPerSecond = 9f;
    public float yaw = 215f;

    protected override void LateUpdate()
    {
        yaw += degreesPerSecond * Time.DeltaTime;
        var target = CarCustomizeUIManager.Instance?.cameraTarget;
        Transform.Rotation = target is null ? MathEx.Euler(0, yaw, 0) : Quaternion.Slerp(Transform.Rotation, target.Rotation, 0.08f);
    }
}

using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

/// <summary>A garage marker that opens one part for editing; the camera goes to its point.</summary>
public sealed class CarCustomizeIndicator : Component
{
    public Enums.CustomizePart customizePart;
    /// <summary>Where the garage camera looks at the part from; null keeps the orbit.</summary>
    public Transform? cameraPos;
}

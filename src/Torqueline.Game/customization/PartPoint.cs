using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

/// <summary>A spot on a car template where a customizable part sits, and where the garage camera looks at it from.</summary>
public sealed class PartPoint : Component
{
    public Enums.CustomizePart customizePart;
    public Transform? cameraPos;
}

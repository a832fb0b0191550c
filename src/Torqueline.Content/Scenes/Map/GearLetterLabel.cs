using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Scenes.Map;

/// <summary>The gear button's letter, following the gear selector however it was changed.</summary>
public sealed class GearLetterLabel : Component
{
    public InputUI? input;
    public Text? label;

    protected override void Update()
    {
        if (input is not null && label is not null) label.text = DrivingHud.GearLetter(input.gearState);
    }
}

using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Economy;

/// <summary>The six stat bars with the car's picture, name and tier; filled by the upgrade screen.</summary>
public sealed class StatsPanel : Component
{
    public CustomSlider? powerSlider, topSpeedSlider, accelarationSlider, handlingSlider, weightSlider, shiftTimeSlider;
    public Image? carImage;
    public Text? carname;
    public Text? tierText;
}

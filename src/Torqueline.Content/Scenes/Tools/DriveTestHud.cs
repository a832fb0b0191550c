/*
 * Copies the car's state into whichever text fields are set, each frame, and does nothing until a
 * car is assigned.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>Speed, gear, drive mode and drift angle of the car on the drive-test pad.</summary>
public sealed class DriveTestHud : Component
{
    public CarPhysics? car;
    public string carName = "";
    public Text? speedText, gearText, infoText;

    protected override void Update()
    {
        if (car is null) return;
        // The cast drops the fraction, so 99.9 shows as 99.
        if (speedText is not null) speedText.text = ((int)car.SpeedKmh).ToString(CultureInfo.InvariantCulture);
        if (gearText is not null) gearText.text = car.GearToString;
        // Without an InputApi instance the gearbox part is left blank.
        if (infoText is not null)
            infoText.text = $"{carName} · {car.engineState} · {InputApi.Instance?.GearStates} · drift {car.DriftAngle:F0}°  (Page Up/Down: car)";
    }
}

namespace Torqueline.Game.Modes.Replays;

/// <summary>Sits between the input layer and the drive model: sees each fixed step's inputs and says what the step drives on.</summary>
public interface IDriveInputTap
{
    DriveInputs Step(DriveInputs live);
}

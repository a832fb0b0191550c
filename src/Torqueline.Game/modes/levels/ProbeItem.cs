using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Levels;

/// <summary>Carried by each probe template: its palette icon and the marker shown while it is selected.</summary>
public sealed class ProbeItem : Component
{
    public string probeImage = "";
    public GameObject? selectedCube;
}

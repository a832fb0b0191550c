using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Levels;

/// <summary>A palette button standing for one probe template.</summary>
public sealed class ProbeButton : Component
{
    public GameObject? referanceObj;

    /// <summary>Placing from the palette is not offered; the button only shows the probe.</summary>
    public void ButtonClick() { }
}

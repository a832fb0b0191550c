/*
 * Passes the plate text to and from the input field; without one, reads give an empty string and
 * writes do nothing.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>The licence-plate text field.</summary>
public sealed class SetText : Component
{
    public InputField? inputField;

    public string PlateText
    {
        get => inputField?.text ?? "";
        set { if (inputField is not null) inputField.text = value; }
    }
}

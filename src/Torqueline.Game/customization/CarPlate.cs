/*
 * Keeps the plate's text in a string and mirrors it to an optional text widget, whose own text
 * wins when read.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization;

/// <summary>The licence plate's text.</summary>
public sealed class CarPlate : Component
{
    public Text? text;
    string plain = "";

    public string PlateText
    {
        get => text?.text ?? plain;
        set
        {
            plain = value ?? "";
            if (text is not null) text.text = plain;
        }
    }
}

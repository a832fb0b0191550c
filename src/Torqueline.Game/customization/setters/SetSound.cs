/*
 * Keeps a position in a list of listLength sounds, steps it through Wrap and refreshes the label
 * after each change.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>Steps through the turbo, supercharger or muffler sounds.</summary>
public sealed class SetSound : Component
{
    public int index;
    public int listLength;
    public Text? indexText;

    /// <summary>
    /// Stores the value as given; only the two buttons go through Wrap.
    /// </summary>
    public int Index { get => index; set { index = value; Show(); } }

    public void NextButton() { index = Wrap.Next(index, listLength); Show(); }

    public void BackButton() { index = Wrap.Back(index, listLength); Show(); }

    public void Show() { if (indexText is not null) indexText.text = Wrap.Label(index, listLength); }
}

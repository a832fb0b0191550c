using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>Steps through the rim or tyre styles, wrapping at both ends.</summary>
public sealed class SetMesh : Component
{
    public int meshIndex;
    public int listLength;
    public Text? indexText;

    public void NextButton() { meshIndex = Wrap.Next(meshIndex, listLength); Show(); }

    public void BackButton() { meshIndex = Wrap.Back(meshIndex, listLength); Show(); }

    public void Show() { if (indexText is not null) indexText.text = Wrap.Label(meshIndex, listLength); }
}

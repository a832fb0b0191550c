using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

/// <summary>One line of the checkout list: part name, price and a cancel button.</summary>
public sealed class CustomizeListItem : Component
{
    public Enums.CustomizePart part;
    public int index;
    public int price;
    public Text? nameText, priceText;
    public Button? cancelButton;
}

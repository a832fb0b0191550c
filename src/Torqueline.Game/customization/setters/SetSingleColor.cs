using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>One colour picker whose alpha is kept from the colour last set.</summary>
public sealed class SetSingleColor : Component
{
    public ColorPlate? colorPlate;
    public Slider? h;
    public float a = 1f;

    protected override void Awake() => ColorPanels.Link(colorPlate, h);

    public ColorF color
    {
        get => ColorPanels.Get(colorPlate, h, a);
        set
        {
            a = value.A;
            ColorPanels.Set(colorPlate, h, value);
        }
    }
}

/*
 * Runs two independent plate-and-slider pairs through ColorPanels, one per colour, beside two
 * sliders shared by both and read as 0 when missing.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>Two colour pickers (main and mix colour) with metallic and smoothness sliders.</summary>
public sealed class SetMaterialDouble : Component
{
    public ColorPlate? colorPlate, colorPlate1;
    public Slider? h, h1, m, ss;

    protected override void Awake()
    {
        // The pairing made here, h with colorPlate and h1 with colorPlate1, must match the one
        // used in the colour properties below.
        ColorPanels.Link(colorPlate, h);
        ColorPanels.Link(colorPlate1, h1);
    }

    public ColorF color { get => ColorPanels.Get(colorPlate, h, 1f); set => ColorPanels.Set(colorPlate, h, value); }

    public ColorF color1 { get => ColorPanels.Get(colorPlate1, h1, 1f); set => ColorPanels.Set(colorPlate1, h1, value); }

    public float Metalic { get => m?.value ?? 0f; set => m?.SetValueWithoutNotify(value); }

    public float Smot { get => ss?.value ?? 0f; set => ss?.SetValueWithoutNotify(value); }
}

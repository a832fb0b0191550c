/*
 * Joins a colour plate and its slider into one colour through ColorPanels, and exposes two further
 * sliders as numbers that read 0 when missing.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>One colour picker with metallic and smoothness sliders.</summary>
public sealed class SetMaterial : Component
{
    public ColorPlate? colorPlate;
    public Slider? h, m, ss;

    protected override void Awake() => ColorPanels.Link(colorPlate, h);

    /// <summary>
    /// Get receives a constant 1, so this class keeps no alpha from a colour set here.
    /// </summary>
    public ColorF color { get => ColorPanels.Get(colorPlate, h, 1f); set => ColorPanels.Set(colorPlate, h, value); }

    public float Metalic { get => m?.value ?? 0f; set => m?.SetValueWithoutNotify(value); }

    public float Smot { get => ss?.value ?? 0f; set => ss?.SetValueWithoutNotify(value); }
}

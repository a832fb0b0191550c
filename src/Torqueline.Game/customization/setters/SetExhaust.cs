/*
 * Exposes three sliders as plain numbers: a missing slider reads as 0 and ignores writes, and
 * SetValueWithoutNotify lets the panel be filled without firing the sliders' change listeners.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>The three exhaust tone sliders (mixer values in decibels).</summary>
public sealed class SetExhaust : Component
{
    public Slider? slider1, slider2, slider3;

    public float Sound1 { get => slider1?.value ?? 0f; set => slider1?.SetValueWithoutNotify(value); }
    public float Sound2 { get => slider2?.value ?? 0f; set => slider2?.SetValueWithoutNotify(value); }
    public float Sound3 { get => slider3?.value ?? 0f; set => slider3?.SetValueWithoutNotify(value); }
}

/*
 * Keeps a hue slider and a colour plate in step and converts the pair to and from one colour;
 * either widget may be missing.
 */
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization;

/// <summary>The hue slider and saturation/value plate pair shared by the colour panels.</summary>
public static class ColorPanels
{
    public static void Link(ColorPlate? plate, Slider? hue)
    {
        if (plate is null || hue is null) return;
        plate.Hue = hue.value;
        hue.onValueChanged.AddListener(v => plate.Hue = v);
    }

    /// <summary>
    /// Missing widgets count as hue 0 with full saturation and value, which is pure red.
    /// </summary>
    public static ColorF Get(ColorPlate? plate, Slider? hue, float alpha) =>
        Hsv.ToColor(hue?.value ?? 0f, plate?.Saturation ?? 1f, plate?.Value ?? 1f, alpha);

    public static void Set(ColorPlate? plate, Slider? hue, ColorF c)
    {
        var (h, s, v) = Hsv.FromColor(c);
        // Listeners stay silent here, including the one from Link, so the plate's hue is set by
        // hand below.
        hue?.SetValueWithoutNotify(h);
        if (plate is null) return;
        plate.Hue = h;
        plate.SetKnob(s, v);
    }
}

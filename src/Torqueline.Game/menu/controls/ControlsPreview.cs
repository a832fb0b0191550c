using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Menu.Controls;

/// <summary>
/// The live preview of the controls page: the steering response curve with the current reading
/// on it, and raw against shaped bars for steering, gas and brake.
/// </summary>
public sealed class ControlsPreview : Component
{
    public const int CurvePoints = 41;

    public RectTransform? plot;
    public readonly List<RectTransform> curve = new();
    public RectTransform? marker;
    public Image? steerRaw, steerResult, gasRaw, gasResult, brakeRaw, brakeResult;
    public Text? device, readout;

    /// <summary>Half width of a centred steering bar, full width of a pedal bar.</summary>
    public float steerHalf = 120f, pedalWidth = 240f;

    public void Show(float raw, float result, float gasIn, float gasOut, float brakeIn, float brakeOut, bool pad, AxisSettings steering)
    {
        if (plot is not null)
        {
            var size = plot.sizeDelta;
            for (int i = 0; i < curve.Count; i++)
            {
                float x = -1f + 2f * i / (curve.Count - 1);
                curve[i].anchoredPosition = Point(size, x, pad ? steering.Apply(x) : x);
            }
            if (marker is not null) marker.anchoredPosition = Point(size, raw, result);
        }
        Centred(steerRaw, raw);
        Centred(steerResult, result);
        Bar(gasRaw, gasIn);
        Bar(gasResult, gasOut);
        Bar(brakeRaw, brakeIn);
        Bar(brakeResult, brakeOut);
        if (device is not null) device.text = Economy.Localize.Text(pad ? "Gamepad" : "Keyboard");
        if (readout is not null) readout.text = $"{raw:+0.00;-0.00; 0.00} → {result:+0.00;-0.00; 0.00}";
    }

    // Plot coordinates: x −1 … 1 left to right, y −1 … 1 bottom to top, from the plot's top-left.
    static Vector2 Point(Vector2 size, float x, float y) => new((x + 1f) * 0.5f * size.X - 4f, (1f - (y + 1f) * 0.5f) * size.Y - 4f);

    void Centred(Image? bar, float v)
    {
        if (bar is null) return;
        var r = bar.RectTransform;
        float w = MathF.Abs(v) * steerHalf;
        r.sizeDelta = r.sizeDelta with { X = MathF.Max(2f, w) };
        r.anchoredPosition = r.anchoredPosition with { X = steerHalf + (v < 0 ? -w : 0f) };
    }

    void Bar(Image? bar, float v)
    {
        if (bar is null) return;
        var r = bar.RectTransform;
        r.sizeDelta = r.sizeDelta with { X = MathF.Max(2f, MathEx.Clamp01(v) * pedalWidth) };
    }

    public static readonly ColorF RawColor = ColorF.FromHex("#94A3B8"), ResultColor = UiTheme.Accent;
}

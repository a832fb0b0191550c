/*
 * Drives one stat bar through two write-only properties. SliderValue sets the current value, and
 * SliderUpDown draws a signed change relative to it, so SliderValue has to be set first.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>A stat bar of the upgrade screen: the current value with a green gain or a red loss marker.</summary>
public sealed class CustomSlider : Component
{
    public Slider? slider;
    public GameObject? upMarker, downMarker;
    public RectTransform? greenBar, redBar;
    public Text? upText, downText, valueText;

    protected override void Awake()
    {
        upMarker?.SetActive(false);
        downMarker?.SetActive(false);
    }

    static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to 1 when there is no slider or its maximum is not positive, so the divisions
    /// below never divide by zero.
    /// </summary>
    float Max => slider is { maxValue: > 0f } s ? s.maxValue : 1f;

    public float SliderValue
    {
        set
        {
            if (valueText is not null) valueText.text = Format(value);
            if (slider is not null) slider.value = value;
        }
    }

    public float SliderUpDown
    {
        set
        {
            float current = slider?.value ?? 0f;
            if (value > 0f)
            {
                upMarker?.SetActive(true);
                greenBar?.GameObject.SetActive(true);
                downMarker?.SetActive(false);
                redBar?.GameObject.SetActive(false);
                // The green bar spans current value plus gain: with a maximum of 100, a current
                // value of 60 and a gain of 20 the scale is 0.8.
                if (greenBar is not null) greenBar.Transform.LocalScale = greenBar.Transform.LocalScale with { X = value / Max + current / Max };
                if (upText is not null) upText.text = Format(value);
            }
            else if (value == 0f)
            {
                upMarker?.SetActive(false);
                greenBar?.GameObject.SetActive(false);
                downMarker?.SetActive(false);
                redBar?.GameObject.SetActive(false);
            }
            else
            {
                greenBar?.GameObject.SetActive(false);
                downMarker?.SetActive(true);
                redBar?.GameObject.SetActive(true);
                if (redBar is not null)
                {
                    // The red bar is moved to the current value and given a negative scale, which
                    // mirrors it about its pivot. With a maximum of 100, a current value of 60, a
                    // change of -15 and a width of 200, X is 120 and the scale is -0.15.
                    redBar.anchoredPosition = redBar.anchoredPosition with { X = current / Max * redBar.sizeDelta.X };
                    redBar.Transform.LocalScale = redBar.Transform.LocalScale with { X = value / Max };
                }
                if (downText is not null) downText.text = Format(value);
            }
        }
    }
}

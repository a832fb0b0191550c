using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>Shows a slider's value beside it, whether the player or the settings moved it.</summary>
public sealed class SettingValueLabel : Component
{
    public Slider? slider;
    public Text? label;
    public Func<float, string> format = v => v.ToString("0");

    float shown = float.NaN;

    protected override void Update()
    {
        if (slider is null || label is null || slider.value == shown) return;
        shown = slider.value;
        label.text = format(shown);
    }
}

using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Setters;

/// <summary>Stance sliders; no part opens this panel, the stance comes from tuning.</summary>
public sealed class SetSuspansion : Component
{
    public Slider? height, width, camber;

    public float Height { get => height?.value ?? 0f; set => height?.SetValueWithoutNotify(value); }
    public float Width { get => width?.value ?? 0f; set => width?.SetValueWithoutNotify(value); }
    public float Camber { get => camber?.value ?? 0f; set => camber?.SetValueWithoutNotify(value); }
}

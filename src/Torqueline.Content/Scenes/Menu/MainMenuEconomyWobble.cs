/*
 * Each frame adds unscaled time to t, restarted on enable, and turns it into a shake and a slight
 * growth of the RectTransform, both at full strength after two seconds.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>Shakes the case harder and harder while it waits to open.</summary>
internal sealed class MainMenuEconomyWobble : Component
{
    float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        // Strength is 6 at one second and stays at 12 from two seconds on.
        float strength = MathF.Min(t, 2f) * 6f;
        rt.animationOffset = new Vector2(MathF.Sin(t * 38f) * strength, MathF.Abs(MathF.Sin(t * 9f)) * -strength * 0.6f);
        rt.animationScale = 1f + MathF.Min(t, 2f) * 0.04f;
    }
}

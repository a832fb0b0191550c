using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>A busy indicator: a ring segment that grows and shrinks while shown.</summary>
public sealed class Spinner : Component
{
    public Image? image;
    public float period = 1.2f;

    protected override void Update()
    {
        if (image is null || !image.GameObject.ActiveInHierarchy) return;
        float t = Time.UnscaledElapsed / period % 1f;
        image.fillAmount = 0.1f + 0.8f * (t < 0.5f ? t * 2f : 2f - t * 2f);
    }
}

using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Map;

/// <summary>Lays the shown children out one under another, so a hidden item leaves no gap.</summary>
public sealed class StackShown : Component
{
    public float top, step;

    protected override void LateUpdate()
    {
        int k = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, top + k++ * step);
        }
    }
}

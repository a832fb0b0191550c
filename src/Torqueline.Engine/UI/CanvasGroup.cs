using Torqueline.Engine.Core;

namespace Torqueline.Engine.UI;

/// <summary>Fades, disables or hides from the pointer a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    /// <summary>When false, the pointer passes through this subtree to what is behind it.</summary>
    public bool blocksRaycasts = true;
}

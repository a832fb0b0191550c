/*
 * Steps through a list without wrapping: Next and Previous clamp the index to the list's ends, and
 * Show stores it and activates only that object, so an empty list must return before Show.
 */
using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Hud;

/// <summary>A page flipper: shows one object of the list at a time.</summary>
public sealed class NextView : Component
{
    public GameObject[] list = Array.Empty<GameObject>();
    public int currentIndex;

    public void Next()
    {
        if (list.Length == 0) return;
        Show(Math.Min(currentIndex + 1, list.Length - 1));
    }

    public void Previous()
    {
        if (list.Length == 0) return;
        Show(Math.Max(currentIndex - 1, 0));
    }

    void Show(int index)
    {
        currentIndex = index;
        for (int k = 0; k < list.Length; k++) list[k].SetActive(k == index);
    }
}

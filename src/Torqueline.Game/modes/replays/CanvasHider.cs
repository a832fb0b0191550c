using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Hides every shown canvas but those under one object, and gives them back as they were. A hidden
/// canvas is also deaf: its buttons' keys (Backspace, Return) must not act while it is unseen.
/// </summary>
public sealed class CanvasHider
{
    readonly List<(Canvas canvas, CanvasGroup group, bool added, float alpha, bool interactable, bool blocks)> hidden = new();

    public void HideAllBut(Transform keep)
    {
        foreach (var c in World.Current.FindObjectsOfType<Canvas>())
        {
            if (!c.Enabled || c.GameObject.Transform.IsChildOf(keep)) continue;
            c.Enabled = false;
            var g = c.GameObject.GetComponent<CanvasGroup>();
            bool added = g is null;
            g ??= c.GameObject.AddComponent<CanvasGroup>();
            hidden.Add((c, g, added, g.alpha, g.interactable, g.blocksRaycasts));
            g.alpha = 0f;
            g.interactable = g.blocksRaycasts = false;
        }
    }

    public void Restore()
    {
        foreach (var (c, g, added, alpha, interactable, blocks) in hidden)
        {
            if (c.IsDestroyed) continue;
            c.Enabled = true;
            if (added) EngineObject.Destroy(g);
            else (g.alpha, g.interactable, g.blocksRaycasts) = (alpha, interactable, blocks);
        }
        hidden.Clear();
    }
}

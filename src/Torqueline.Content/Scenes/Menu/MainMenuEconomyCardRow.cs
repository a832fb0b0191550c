/*
 * Each late update counts the active children whose names start with "Card", then lays them out
 * left to right in child order, so a card switched on or off moves the others.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>Keeps the shown cards of a case centred, however many of the nine slots are in use.</summary>
internal sealed class MainMenuEconomyCardRow : Component
{
    public float width = 1800f, step = 198f, top = 60f, cardWidth = 180f;

    protected override void LateUpdate()
    {
        int shown = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject is { ActiveSelf: true } go && go.Name.StartsWith("Card", StringComparison.Ordinal)) shown++;
        // Three cards span 2 * 198 + 180 = 576, so x starts at (1800 - 576) / 2 = 612.
        float x = (width - ((shown - 1) * step + cardWidth)) / 2f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!go.ActiveSelf || !go.Name.StartsWith("Card", StringComparison.Ordinal) || go.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchoredPosition = new Vector2(x, top);
            x += step;
        }
    }
}

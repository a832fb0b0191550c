/*
 * Init compares the given level with requiredLevel and sets the label, lock panel and button to
 * match; nothing here re-checks it later, so a changed level needs another Init.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Modes;

/// <summary>Gates a level or stage button: open from <see cref="requiredLevel"/> on.</summary>
public sealed class Lock : Component
{
    public int requiredLevel;
    public Button? modeButton;
    public GameObject? lockPanel;
    public LocalizationText? requiredLevelText;

    public bool IsOpen { get; private set; }

    public void Init(int level)
    {
        if (requiredLevelText is not null) requiredLevelText.Text = ": " + requiredLevel.ToString(CultureInfo.InvariantCulture);
        // The limit is inclusive: with requiredLevel 5, level 4 stays locked and level 5 opens.
        IsOpen = level >= requiredLevel;
        lockPanel?.SetActive(!IsOpen);
        if (modeButton is not null) modeButton.interactable = IsOpen;
    }
}

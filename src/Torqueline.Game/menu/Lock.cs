using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>A level gate on a mode or stage button: below the required level the button is covered and off.</summary>
public sealed class Lock : Component
{
    public int requiredLevel;
    public Button? modeButton;
    public GameObject? lockPanel;
    public Text? requiredLevelText;

    public void Init(int level)
    {
        string suffix = ": " + requiredLevel.ToString(CultureInfo.InvariantCulture);
        // A translated caption keeps its label ("Required Level", "Stage") in front of the number.
        if (requiredLevelText?.GetComponent<LocalizationText>() is { } caption) caption.Text = suffix;
        else if (requiredLevelText is not null) requiredLevelText.text = suffix;
        bool locked = level < requiredLevel;
        lockPanel?.SetActive(locked);
        if (modeButton is not null) modeButton.interactable = !locked;
    }

    public bool IsLocked => modeButton is { interactable: false };
}

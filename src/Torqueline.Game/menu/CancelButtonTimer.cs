/*
 * Locks a button when its panel opens and counts down on two labels before unlocking it. Update
 * detects the opening, and Step then reschedules itself each second until Timer runs out.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Menu;

/// <summary>A cancel button that unlocks a few seconds after its panel first opens.</summary>
public sealed class CancelButtonTimer : Component
{
    public PanelAlpha? panelAlpha;
    public Button? button;
    public Text? buttonText, buttonText1;
    public bool activeFrag;
    public int Timer = 5;

    protected override void Update()
    {
        bool open = panelAlpha?.Active ?? false;
        if (open == activeFrag) return;
        activeFrag = open;
        if (!open) return;
        if (button is not null) button.interactable = false;
        Step();
    }

    void Step()
    {
        // Decrementing before display means a Timer of 5 shows 4, 3, 2, 1 and unlocks after four
        // seconds. Timer is not reset, so an opening after the countdown has ended goes from 0 to
        // -1 and unlocks at once.
        Timer--;
        if (Timer > 0)
        {
            var t = Timer.ToString(CultureInfo.InvariantCulture);
            if (buttonText is not null) buttonText.text = t;
            if (buttonText1 is not null) buttonText1.text = t;
            Invoke(Step, 1f, nameof(Step));
            return;
        }
        if (button is not null) button.interactable = true;
        var cancel = Localize.Text("Cancel");
        if (buttonText is not null) buttonText.text = cancel;
        if (buttonText1 is not null) buttonText1.text = cancel;
    }
}

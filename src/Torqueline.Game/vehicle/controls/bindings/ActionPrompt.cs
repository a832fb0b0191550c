using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// A small label that names the key or gamepad control of an action, following the device in use
/// and the player's bindings; its <see cref="badge"/> hides when the action has nothing bound there.
/// </summary>
public sealed class ActionPrompt : Component
{
    public InputAction action;
    public Text? label;
    public GameObject? badge;

    string shown = "\0";

    protected override void Update()
    {
        var text = ControlPrompts.For(action);
        if (text == shown) return;
        shown = text;
        if (label is not null) label.text = text;
        badge?.SetActive(text.Length > 0);
    }
}

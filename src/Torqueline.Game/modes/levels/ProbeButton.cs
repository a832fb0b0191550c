using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Modes.Levels;

/// <summary>A palette button standing for one probe template; in the editor it adds that probe.</summary>
public sealed class ProbeButton : Component
{
    public const float Height = 96f;
    public GameObject? referanceObj;

    // Built when it starts, so the click acts on this button's own probe and not the template's.
    protected override void Start()
    {
        if (referanceObj is null || GetComponent<RectTransform>() is not { } rect) return;
        int index = Transform.Parent?.Children.ToList().IndexOf(Transform) ?? 0;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(0, index * Height);
        rect.sizeDelta = new Vector2(280, Height - 14);
        var b = UiBuilder.Button(this, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + Title(referanceObj.Name),
            new Vector2(0.5f), Vector2.Zero, new Vector2(280, Height - 14), ButtonClick, 30f);
        if (index < 9) b.shortcut = Key.Alpha1 + index;
    }

    static string Title(string name) => Localize.Text(name) is var t && t != Menu.LocalizationManager.NoKey ? t : name;

    /// <summary>Adds this probe in the open editor; without one the button only shows the probe.</summary>
    public void ButtonClick()
    {
        if (referanceObj is not null) LayoutEditor.Instance?.Add(referanceObj.Name);
    }
}

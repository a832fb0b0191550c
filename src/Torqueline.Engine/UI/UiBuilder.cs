/*
 * Creates game objects with a RectTransform and one widget, and returns the widget for further
 * setup. Panel, Label, Button and Widget all go through Node, which parents and places the object;
 * Canvas makes a root without a parent. Sizes and positions are in canvas units.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>Short-hands for building widget trees in code.</summary>
public static class UiBuilder
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child widget object placed at <paramref name="anchor"/> of its parent.</summary>
    public static GameObject Node(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // Place uses the anchor as the pivot too: anchor (1, 0) with position (-20, 20) puts the
        // widget's top right corner 20 in from the parent's.
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 24f)
    {
        var img = Node(parent, name, anchor, position, size).AddComponent<Image>();
        img.color = UiTheme.PanelTop;
        img.gradientBottom = UiTheme.PanelBottom;
        img.cornerRadius = radius;
        img.borderColor = UiTheme.Border;
        img.shadowSize = 24f;
        return img;
    }

    public static Text Label(Component parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 32f, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Node(parent, "Label", anchor, position, size).AddComponent<Text>();
        // The setter turns null into an empty string and asks the font library for the shaped
        // text's characters.
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        return t;
    }

    /// <summary>
    /// The label also becomes the object's name, and the text is a child object of the button.
    /// </summary>
    public static Button Button(Component parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, float fontSize = 34f)
    {
        var go = Node(parent, label, anchor, position, size);
        var b = go.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        var t = Label(b, label, new Vector2(0.5f), Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter);
        // Overrides the fixed size just given to Label, so the text follows the button's rectangle
        // if that is resized later.
        t.GetComponent<RectTransform>()!.Stretch();
        t.shadowColor = new ColorF(0, 0, 0, 0.45f);
        return b;
    }

    /// <summary>
    /// Leaves the new widget at its own defaults, unlike Panel, which applies theme colours, border
    /// and shadow.
    /// </summary>
    public static T Widget<T>(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Graphic, new() =>
        Node(parent, name, anchor, position, size).AddComponent<T>();
}

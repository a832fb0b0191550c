using System.Numerics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization;

/// <summary>
/// The saturation (left to right) and value (bottom to top) square of a colour picker, drawn for
/// the current hue. Pressing or dragging moves the knob.
/// </summary>
public sealed class ColorPlate : Selectable
{
    const int Size = 48;

    float hue = -1f;
    Texture? plate;

    public float Saturation { get; set; } = 1f;
    public float Value { get; set; } = 1f;

    /// <summary>The hue the plate is drawn for, 0 to 1.</summary>
    public float Hue
    {
        get => MathF.Max(0f, hue);
        set => hue = value;
    }

    public readonly UiEvent onChange = new();

    /// <summary>Knob position: saturation and value.</summary>
    public void SetKnob(float saturation, float value)
    {
        Saturation = Math.Clamp(saturation, 0f, 1f);
        Value = Math.Clamp(value, 0f, 1f);
    }

    void SetFromPoint(Vector2 point)
    {
        var r = RectTransform.Rect;
        SetKnob((point.X - r.X) / MathF.Max(1f, r.Width), 1f - (point.Y - r.Y) / MathF.Max(1f, r.Height));
        onChange.Invoke();
    }

    protected override void OnPointerDown(Vector2 point) => SetFromPoint(point);

    protected override void OnDrag(Vector2 point, Vector2 delta) => SetFromPoint(point);

    Texture Plate()
    {
        if (plate is not null && plate.Name == Key) return plate;
        plate ??= new Texture(Size, Size) { Repeat = false };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                plate.SetPixel(x, y, Hsv.ToColor(Hue, x / (Size - 1f), 1f - y / (Size - 1f), 1f));
        plate.Name = Key;
        plate.Apply();
        return plate;
    }

    string Key => "plate" + MathF.Round(Hue * 360f).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The picture of the square and the knob, children of this widget (they let the pointer through).</summary>
    public Image? plateImage, knob;

    protected override void Draw(UiDrawContext ctx)
    {
        // The square and knob are child images; keep them in step with the values here.
        if (plateImage is not null) plateImage.sprite = Plate();
        if (knob is not null)
        {
            var size = RectTransform.sizeDelta;
            knob.color = Hsv.ToColor(Hue, Saturation, Value, 1f);
            var k = knob.RectTransform.sizeDelta;
            knob.RectTransform.Place(Vector2.Zero, new Vector2(Saturation * size.X - k.X / 2, (1f - Value) * size.Y - k.Y / 2), k);
        }
    }
}

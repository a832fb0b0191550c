using System.Numerics;

namespace Torqueline.Game.Profile;

/// <summary>An RGBA colour that survives serialisation; opaque white when new.</summary>
[Serializable]
public class SerializableColor
{
    public float _r = 1f;
    public float _g = 1f;
    public float _b = 1f;
    public float _a = 1f;

    public SerializableColor() { }

    public SerializableColor(float r, float g, float b, float a)
    {
        _r = r; _g = g; _b = b; _a = a;
    }

    public SerializableColor(Vector4 color) => Color = color;

    /// <summary>The four components as one colour (x red, y green, z blue, w alpha).</summary>
    public Vector4 Color
    {
        get => new(_r, _g, _b, _a);
        set { _r = value.X; _g = value.Y; _b = value.Z; _a = value.W; }
    }
}

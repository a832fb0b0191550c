// Reading and writing paint, glass, neon and the exhaust mixer, and the colour conversions they share.
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

public sealed partial class CarCustomize
{
    static ColorF C(SerializableColor c) => new(c._r, c._g, c._b, c._a);

    static SerializableColor S(ColorF c) => new(c.R, c.G, c.B, c.A);

    public static bool Same(ColorF a, ColorF b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // The squared distance over all four channels is held against 1e-10, so colours match only
        // when less than 0.00001 apart. One channel off by 0.004 gives 0.000016 and counts as
        // different.
        return dr * dr + dg * dg + db * db + da * da < ColorTolerance;
    }

    static bool Same(SerializableColor a, ColorF b) => Same(C(a), b);

    /// <summary>
    /// A parameter the mixer does not know reads as 0, and Capture stores that 0.
    /// </summary>
    float MixerValue(int i) => Mixer.GetFloat(ExhaustNames[i], out var v) ? v : 0f;

    void SetMixer(float a, float b, float c)
    {
        Mixer.SetFloat(ExhaustNames[0], a);
        Mixer.SetFloat(ExhaustNames[1], b);
        Mixer.SetFloat(ExhaustNames[2], c);
    }

    /// <summary>
    /// The index counts within the sort of charger the car has, so it can only be read together
    /// with TurboOrSuperCharger.
    /// </summary>
    int TurboSuper => carSound is null ? 0 : carSound.TurboOrSuperCharger ? carSound.turboSoundIndex : carSound.superSoundIndex;

    // A painted material's four values.
    static (ColorF c1, ColorF c2, float metalic, float smooth) Paint(Material? m) =>
        m is null ? default : (m.GetColor("_Color1"), m.GetColor("_Color2"), m.GetFloat("_Metalic"), m.GetFloat("_Smoothness"));

    static void SetPaint(Material? m, ColorF c1, ColorF c2, float metalic, float smooth)
    {
        if (m is null) return;
        m.SetColor("_Color1", c1);
        m.SetColor("_Color2", c2);
        m.SetFloat("_Metalic", metalic);
        m.SetFloat("_Smoothness", smooth);
    }

    static bool PaintDiffers(Material? m, SerializableColor c1, SerializableColor c2, float metalic, float smooth)
    {
        // Paint answers zeros for a missing material, so without this check a part the car lacks
        // could count as changed.
        if (m is null) return false;
        var p = Paint(m);
        // Colours get a tolerance, but the two floats must match exactly.
        return !Same(c1, p.c1) || !Same(c2, p.c2) || p.metalic != metalic || p.smooth != smooth;
    }

    void SetGlassColor(SerializableColor c)
    {
        if (glassMat is null) return;
        // The record's own alpha is ignored: the material keeps the one it has, so recolouring
        // cannot change it.
        var keep = glassMat.GetColor("_BaseColor").A;
        glassMat.SetColor("_BaseColor", new ColorF(c._r, c._g, c._b, keep));
    }

    void SetNeon(SerializableColor c) => neonMat?.SetColor("_Color", new ColorF(c._r, c._g, c._b, NeonAlpha));
}

/*
 * Checks material properties, which are stored by string name, and the hex colour parser the tests
 * use to build them. Reads of unset names fall back to defaults that depend on the shader kind,
 * MainColor maps to a different name for each kind, and transparency follows from the material's
 * kind or its colour's alpha.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Named_properties_keep_their_values_and_copies_are_independent()
    {
        var decal = new Texture(4, 4);
        var m = Material.CarPaint(ColorF.FromHex("#FF0000"), ColorF.FromHex("#0000FF"), 0.4f, 0.7f);
        m.SetTexture("_Decal", decal);
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));

        // CarPaint's four arguments come back under these four names, in the order they were
        // passed.
        Assert.Equal(new ColorF(1, 0, 0), m.GetColor("_Color1"));
        Assert.Equal(new ColorF(0, 0, 1), m.GetColor("_Color2"));
        Assert.Equal(0.4f, m.GetFloat("_Metalic"));
        Assert.Equal(0.7f, m.GetFloat("_Smoothness"));
        Assert.Same(decal, m.GetTexture("_Decal"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Offset"));

        var copy = m.Clone();
        // Changing the copy must leave the source's values alone, but the texture is shared: both
        // materials refer to the same Texture object.
        copy.SetColor("_Color1", ColorF.White);
        copy.SetFloat("_Metalic", 0f);
        Assert.Equal(new ColorF(1, 0, 0), m.GetColor("_Color1"));
        Assert.Equal(0.4f, m.GetFloat("_Metalic"));
        Assert.Same(decal, copy.GetTexture("_Decal"));
    }

    [Theory]
    [InlineData(ShaderKind.CarPaint, "_Color1")]
    [InlineData(ShaderKind.Glass, "_BaseColor")]
    [InlineData(ShaderKind.Emissive, "_EmissionColor")]
    [InlineData(ShaderKind.Neon, "_Color")]
    [InlineData(ShaderKind.Standard, "_Color")]
    public void The_main_colour_is_the_shaders_tint_property(ShaderKind kind, string property)
    {
        var m = new Material(kind);
        m.MainColor = new ColorF(0.2f, 0.4f, 0.6f);
        // Reading through the property name proves that MainColor writes to the entry the shader
        // kind uses, not to a separate field.
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f), m.GetColor(property));
        Assert.True(m.HasProperty(property));
    }

    [Fact]
    public void Unset_properties_read_as_shader_defaults_and_glass_is_transparent()
    {
        var paint = Material.CarPaint(ColorF.FromHex("#336699"), ColorF.FromHex("#336699"));
        var unsetSecond = new Material(ShaderKind.CarPaint);
        unsetSecond.SetColor("_Color1", ColorF.FromHex("#112233"));
        // With no second colour set, car paint reads _Color2 as _Color1, so a single-colour paint
        // needs only one value.
        Assert.Equal(ColorF.FromHex("#112233"), unsetSecond.GetColor("_Color2"));
        Assert.Null(paint.GetTexture("_Decal"));
        Assert.False(paint.HasProperty("_Nothing"));

        var glass = Material.Glass(new ColorF(0.5f, 0.6f, 0.7f, 0.3f));
        Assert.True(glass.IsTransparent);
        Assert.Equal(0.3f, glass.GetColor("_BaseColor").A);
        Assert.False(paint.IsTransparent);
        // A standard material becomes transparent through an alpha below 1, here 0.5, with no
        // separate flag set.
        Assert.True(Material.Standard(new ColorF(1, 1, 1, 0.5f)).IsTransparent);
    }

    /// <summary>
    /// Digits are read as red, green, blue, alpha; the leading # is optional and a missing alpha
    /// means 1. For example 80 hex is 128, giving 128/255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("10203040", 16 / 255f, 32 / 255f, 48 / 255f, 64 / 255f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        var c = ColorF.FromHex(hex);
        Assert.Equal(r, c.R, 4); Assert.Equal(g, c.G, 4); Assert.Equal(b, c.B, 4); Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// The short three-digit form is rejected just like digits that are not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GGHHII")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => ColorF.FromHex(hex));
}

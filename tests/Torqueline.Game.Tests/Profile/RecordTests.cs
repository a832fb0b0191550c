/*
 * Checks CarData, SerializableColor, Inventory and CarStats as plain records, mostly by reflection
 * over their public fields. The counts and name lists pin the shape of the records, so adding,
 * removing or moving a field fails here until the expected values are changed too.
 */
using System.Numerics;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public class RecordTests
{
    /// <summary>
    /// Reads the colours in the order GetFields gives them, which puts CarBodyColor1 first; the
    /// Skip(1) below leaves out just that one.
    /// </summary>
    static List<SerializableColor> Colours(CarData d) => typeof(CarData).GetFields()
        .Where(f => f.FieldType == typeof(SerializableColor)).Select(f => (SerializableColor)f.GetValue(d)!).ToList();

    [Fact]
    public void A_new_car_look_has_twelve_separate_white_colours_and_empty_decal_bytes()
    {
        var d = new CarData();
        var colours = Colours(d);
        Assert.Equal(12, colours.Count);
        Assert.All(colours, c => Assert.Equal(Vector4.One, c.Color));
        // Comparing by reference matters because all twelve are equally white: one object shared
        // by two fields would pass the value check but count as eleven here.
        Assert.Equal(12, colours.Distinct(ReferenceEqualityComparer.Instance).Count());

        d.CarBodyColor1.Color = new Vector4(1, 0, 0, 1);
        Assert.All(Colours(d).Skip(1), c => Assert.Equal(Vector4.One, c.Color));
        Assert.Empty(d.decalTexArray);
        Assert.Empty(d.decal1TexArray);
        Assert.Null(d.PlateText);
    }

    [Fact]
    public void Colour_constructors_and_property_agree()
    {
        var a = new SerializableColor(0.1f, 0.2f, 0.3f, 0.4f);
        var b = new SerializableColor(new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(a.Color, b.Color);
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (b._r, b._g, b._b, b._a));
        Assert.Equal(Vector4.One, new SerializableColor().Color);
        Assert.Empty(new Inventory().items);
    }

    [Fact]
    public void The_peer_record_keeps_its_field_order()
    {
        var names = typeof(CarData).GetFields().Select(f => f.Name).ToList();
        Assert.Equal(44, names.Count);
        Assert.Equal(new[] { "ExhaustSound1", "ExhaustSound2", "ExhaustSound3", "SuperTurboIndex", "MufflerIndex", "CarBodyColor1" }, names.Take(6));
        // Skipping 38 of the 44 names leaves exactly the last six.
        Assert.Equal(new[] { "currentBanner", "currentAvatar", "level", "playerName", "decalTexArray", "decal1TexArray" }, names.Skip(38));
        Assert.Equal(42, typeof(CarStats).GetFields().Length);
    }
}

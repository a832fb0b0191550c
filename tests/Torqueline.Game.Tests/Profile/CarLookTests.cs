/*
 * Stores car looks through Data and reads them back, with a fallback record for whatever the store
 * lacks. Sample fills the fields by reflection with differing values, so a mixed-up or forgotten
 * field shows. The tests also settle which values come from the car's own keys, which from the
 * player's profile and which from the fallback.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

/// <summary>A car's look through the store, on SQLite so real float and string storage is used.</summary>
public sealed class CarLookTests : ProfileTest
{
    public CarLookTests() : base(useSqlite: true) { }

    /// <summary>A look with a different value in every field, colours with alpha below 1.</summary>
    internal static CarData Sample()
    {
        var d = new CarData();
        float v = 0.01f;
        // The value rises at every field, so neighbours differ, and numeric or colour fields added
        // later are filled without a change here. Strings are skipped and set by hand below.
        foreach (var f in typeof(CarData).GetFields())
        {
            if (f.FieldType == typeof(float)) f.SetValue(d, v += 0.01f);
            else if (f.FieldType == typeof(int)) f.SetValue(d, (int)(v * 1000) + 1);
            else if (f.FieldType == typeof(SerializableColor)) f.SetValue(d, new SerializableColor(v += 0.01f, v += 0.01f, v += 0.01f, 0.5f));
            v += 0.01f;
        }
        d.PlateText = "TQ 1234";
        d.decalTexture = "iVBORw0KGgo=";
        d.decalTexture1 = "AAAA";
        d.playerName = "Ayla";
        return d;
    }

    [Fact]
    public void A_stored_look_reads_back_with_opaque_colours_and_the_neon_alpha_of_the_default()
    {
        var look = Sample();
        look.carSoundIndex = 5;
        look.level = 40;
        Data.SetCarData(look, "AE86");
        var fallback = new CarData();
        // A quarter differs from the sample's 0.5 and from opaque 1, so the alpha read back tells
        // where it came from.
        fallback.NeonColor._a = 0.25f;
        fallback.carSoundIndex = 9;

        var back = Data.GetCarData("AE86", fallback);

        // The named cases are the exceptions. A field added to CarData falls to the default case
        // and has to come back equal unless it is listed here.
        foreach (var f in typeof(CarData).GetFields())
        {
            switch (f.Name)
            {
                case "carSoundIndex": Assert.Equal(0, back.carSoundIndex); break; // never stored, never copied
                // The look said 40, but the level is read from the profile, where none has been
                // set.
                case "level": Assert.Equal(1, back.level); break;                 // from the profile
                case "currentBanner" or "currentAvatar": Assert.Equal(0, f.GetValue(back)); break;
                case "decalTexArray" or "decal1TexArray": Assert.Empty((byte[])f.GetValue(back)!); break;
                case "NeonColor": Assert.Equal((look.NeonColor._r, look.NeonColor._g, look.NeonColor._b, 0.25f), (back.NeonColor._r, back.NeonColor._g, back.NeonColor._b, back.NeonColor._a)); break;
                default:
                    if (f.GetValue(look) is SerializableColor c)
                    {
                        var b = (SerializableColor)f.GetValue(back)!;
                        Assert.True((c._r, c._g, c._b, 1f) == (b._r, b._g, b._b, b._a), f.Name);
                    }
                    else Assert.True(Equals(f.GetValue(look), f.GetValue(back)), f.Name);
                    break;
            }
        }
        // These keys are pinned as spelled, with the car's id at the end. Even the place of Mix
        // differs, after the channel for the rims and before it for the calipers. Tidying a name
        // would cut saved looks off from their values.
        Assert.Equal(look.SuspensionWidth, Preferences.GetFloat("SuspensionWidhtAE86", -1));
        Assert.Equal(look.GlassColorAlpha, Preferences.GetFloat("GlassColorMetalicAE86", -1));
        Assert.Equal(look.CaliperColorMix._g, Preferences.GetFloat("CaliperColorMixGAE86", -1));
        Assert.Equal(look.RimColorMix._b, Preferences.GetFloat("RimColorBMixAE86", -1));
        Assert.False(Preferences.HasKey("NeonColorAAE86"));
        Assert.Equal("Ayla", Data.GetPlayerStats().PlayerName);
    }

    [Fact]
    public void An_unstored_look_comes_from_the_default_record_with_the_fixed_plate_and_no_decals()
    {
        var fallback = Sample();
        Preferences.SetInt("Level", 7);
        Preferences.SetInt("Banner", 3);
        var back = Data.GetCarData("WWPASSAT", fallback);

        // Plate and decals do not follow the fallback, although the sample has both; the rims,
        // camber and colours below do.
        Assert.Equal("Tarvelonix", back.PlateText);
        Assert.Equal("", back.decalTexture);
        Assert.Equal("", back.decalTexture1);
        Assert.Equal(fallback.RimsIndex, back.RimsIndex);
        Assert.Equal(fallback.CamberRatio, back.CamberRatio);
        Assert.Equal(fallback.CarBodyColor2Mix._r, back.CarBodyColor2Mix._r);
        Assert.Equal(1f, back.CarBodyColor2Mix._a);
        Assert.Equal(0.5f, back.NeonColor._a);
        // Name, level and banner come from the profile, so the sample's Ayla does not appear.
        Assert.Equal(("Player", 7, 3), (back.playerName, back.level, back.currentBanner));
    }

    [Fact]
    public void Saving_a_look_without_plate_or_name_keeps_the_stored_ones()
    {
        Data.SetCarData(Sample(), "AE86");
        // The second look brings no plate, name or decal: the first two are kept from the earlier
        // save, while the decal is cleared.
        Data.SetCarData(new CarData(), "AE86");
        var back = Data.GetCarData("AE86", new CarData());
        Assert.Equal(("TQ 1234", "Ayla"), (back.PlateText, back.playerName));
        Assert.Equal("", back.decalTexture); // a missing decal does mean none
    }

    [Fact]
    public void Looks_of_different_cars_do_not_mix()
    {
        var a = Sample();
        Data.SetCarData(a, "AE86");
        var b = Data.GetCarData("WWGOLF", new CarData());
        // Full red and rim 0 are the fresh fallback's values; the sample stored for the other car
        // would have given different ones.
        Assert.Equal(1f, b.CarBodyColor1._r);
        Assert.Equal(0, b.RimsIndex);
    }
}

/*
 * Guards the names and numeric order of the profile's enumerations, and checks that a member saved
 * by name parses back to the same member. The Members table drives both tests: each row is one run
 * of the theory, and the coverage test demands a row for each public enum nested in Enums. A
 * member that is added, renamed or moved needs the same change in its row.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class EnumsTests : ProfileTest
{
    // Member names are the saved and transmitted form: a typo or a reordering breaks old profiles and peers.
    public static TheoryData<Type, string> Members => new()
    {
        { typeof(Enums.LocalizationType), "Static Dynamic Null" },
        { typeof(Enums.Agreement), "Agree Cancel" },
        { typeof(Enums.ItemQuality), "Standart Epic Legendary" },
        { typeof(Enums.InventoryItemType), "ExpBoost MoneyBoost BronzeBox SilverBox GoldBox AddExp AddMoney AddGold CarCard DecalCard Avatar Banner" },
        { typeof(Enums.MapType), "City_Night Terrain_Day City_Sky MainMenu Runway Drift_Sky LoadingScene" },
        { typeof(Enums.ModType), "FreeOffline FreeOnline StuntOffline StuntOnline DriftOffline DriftOnline RallyOffline RallyOnline GarageCustomize GarageShowroom" },
        { typeof(Enums.CustomizePart), "BodyColor1 BodyColor2 RimColor GlassColor RimType TireType CaliperColor FrontLightColor SmokeColor PlateText HornSound ExhaustSound NeonColor TurboSuperSound MufflerSound CarPaint BannerImage AvatarImage" },
        { typeof(Enums.CarStatus), "Online Offline Garage" },
        { typeof(Enums.Language), "En Tr Ru Ja Fr Pt Es Ko De Ar It" },
        { typeof(Enums.GasType), "Toggle Slider" },
        { typeof(Enums.SpeedType), "KMH MPH" },
        { typeof(Enums.GraphicQuality), "High Medium Low" },
        { typeof(Enums.ControlType), "Tilt SteeringWheel Button" },
        { typeof(Enums.LevelDataType), "Single Custom" },
        { typeof(Enums.EngineState), "Normal Drift Racing" },
        { typeof(Enums.CameraState), "Hood Front Wheel Drift Racing Fps FreeCam" },
        { typeof(Enums.GearState), "Oto Manuel Park" },
        { typeof(Enums.LightState), "LowBeam HighBeam LightOff" },
        { typeof(Enums.MessageType), "playerMessage info" },
        { typeof(UpgradeData.UpgradePart), "Engine Turbo Transmission Weight Suspension Grid" },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Members_have_their_names_in_order_and_round_trip_through_the_store_by_name(Type type, string names)
    {
        var expected = names.Split(' ');
        // GetNames sorts by numeric value, not by place in the source, so an explicit value that
        // changes the order fails here too.
        Assert.Equal(expected, Enum.GetNames(type));
        for (int i = 0; i < expected.Length; i++)
        {
            // Casting the loop index requires values that run from 0 without gaps. With a gap at
            // 3, ToString would give "3" instead of a name.
            var member = Enum.ToObject(type, i);
            Assert.Equal(expected[i], member.ToString());
            Preferences.SetString("enum", member.ToString()!);
            // Parse is case-sensitive here, so a change of case alone, as in playerMessage, would
            // break saved text.
            Assert.Equal(member, Enum.Parse(type, Preferences.GetString("enum")));
        }
    }

    [Fact]
    public void Every_enumeration_is_covered()
    {
        var listed = Members.Select(row => (Type)row[0]).ToHashSet();
        // UpgradePart is nested in UpgradeData, so this search does not find it and its row in the
        // table has to be kept by hand.
        var nested = typeof(Enums).GetNestedTypes().Where(t => t.IsEnum);
        Assert.All(nested, t => Assert.Contains(t, listed));
    }
}

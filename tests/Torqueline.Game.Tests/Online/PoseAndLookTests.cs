using System.Numerics;
using System.Text;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Online;

public class PoseAndLookTests
{
    static PoseBuffer.Pose At(double t, float x, float vx = 0) => new(t, new Vector3(x, 0, 0), Quaternion.Identity, new Vector3(vx, 0, 0));

    // Sender clock 100 s ahead of ours, poses arrive with no delay, shown 0.1 s behind.
    [Theory]
    [InlineData(-5.0, 0f)]      // before the first pose: the first pose
    [InlineData(-99.95, 0f)]    // between clock start and first pose
    [InlineData(0.15, 0f)]      // t = 100.05: still the first pose
    [InlineData(0.2, 0f)]       // t = 100.1: exactly the first pose
    [InlineData(0.25, 5f)]      // halfway between 0 and 10
    [InlineData(0.3, 10f)]
    [InlineData(0.35, 10.5f)]   // past the newest pose: carried on with its velocity (10/s)
    [InlineData(5.0, 12.5f)]    // but not further than the extrapolation limit
    public void Samples_blend_between_poses_behind_the_newest_and_extrapolate_a_little(double local, float expected)
    {
        var b = new PoseBuffer();
        b.Add(At(100.1, 0), 0.1);
        b.Add(At(100.2, 10, 10), 0.2);
        Assert.Equal(expected, b.Sample(local)!.Value.Position.X, 3);
    }

    [Fact]
    public void Late_and_duplicate_poses_find_their_place_and_a_slow_packet_does_not_shift_the_clock()
    {
        var b = new PoseBuffer { Delay = 0 };
        b.Add(At(1.0, 0), 1.0);
        b.Add(At(3.0, 20), 3.0);
        b.Add(At(2.0, 10), 2.5);  // arrived late and out of order
        b.Add(At(2.0, 99), 2.6);  // duplicate stamp is ignored
        Assert.Equal(3, b.Count);
        Assert.Equal(5f, b.Sample(1.5)!.Value.Position.X, 3);
        Assert.Equal(15f, b.Sample(2.5)!.Value.Position.X, 3);
        Assert.Null(new PoseBuffer().Sample(1));
    }

    [Fact]
    public void A_look_travels_without_decals()
    {
        var d = new CarData
        {
            playerName = "Ada", level = 12, RimsIndex = 3, PlateText = "TQ 01",
            CarBodyColor1 = new SerializableColor(0.2f, 0.4f, 0.6f, 1f),
            decalTexture = "AAAA", decalTexture1 = "BBBB", decalTexArray = [1, 2], decal1TexArray = [3],
        };
        var back = CarLook.Decode(CarLook.Encode(d))!;
        Assert.Equal(("Ada", 12, 3, "TQ 01", 0.4f), (back.playerName, back.level, back.RimsIndex, back.PlateText, back.CarBodyColor1._g));
        Assert.Equal(("", "", 0, 0), (back.decalTexture, back.decalTexture1, back.decalTexArray.Length, back.decal1TexArray.Length));
        // The sender's own record keeps its decals.
        Assert.Equal("AAAA", d.decalTexture);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"level\":\"high\"}")]
    [InlineData("{\"CarBodyColor1\":null}")]
    [InlineData("{\"CarBodyColor1\":{\"_r\":{\"_r\":{\"_r\":{\"_r\":1}}}}}")]
    public void Anything_that_is_no_look_is_dropped(string text) => Assert.Null(CarLook.Decode(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void An_oversized_look_is_dropped() => Assert.Null(CarLook.Decode(new byte[CarLook.MaxBytes + 1]));

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 3.5f)]
    [InlineData(3, -3.5f)]
    [InlineData(4, 7f)]
    [InlineData(8, 14f)]
    [InlineData(9, 0f)]
    [InlineData(0, 0f)]
    public void Players_spawn_side_by_side(int actor, float metres) => Assert.Equal(metres, OnlineManager.SpawnSideOffset(actor));
}

using System.Numerics;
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

    /// <summary>A stored decal as the garage keeps it: Base64 PNG of the whole layer, here a red square or noise.</summary>
    static string StoredDecal(bool noise)
    {
        int size = Torqueline.Game.Customization.CarCustomize.DecalSize;
        var rgba = new byte[size * size * 4];
        var random = new Random(7);
        if (noise) random.NextBytes(rgba);
        else
            for (int y = 512; y < 1024; y++)
                for (int x = 256; x < 768; x++) { int i = (y * size + x) * 4; rgba[i] = 230; rgba[i + 3] = 255; }
        return Convert.ToBase64String(Torqueline.Engine.Rendering.ImageCodec.EncodePng(size, size, rgba));
    }

    [Fact]
    public void A_look_travels_with_its_decal_as_a_small_picture_and_comes_back_whole_from_its_parts()
    {
        var stored = StoredDecal(noise: false);
        var d = new CarData { playerName = "Ada", level = 12, RimsIndex = 3, PlateText = "TQ 01", decalTexture = stored };
        var record = CarLook.Encode(d);
        // The sender's own record keeps its decal as stored.
        Assert.Same(stored, d.decalTexture);
        var back = CarLook.Decode(record)!;
        Assert.Equal(("Ada", 12, 3, "TQ 01"), (back.playerName, back.level, back.RimsIndex, back.PlateText));
        var (w, h, rgba) = Torqueline.Engine.Rendering.ImageCodec.DecodePng(back.decalTexArray);
        // Square, at most the online side, halved until it fits its budget; the square (layer pixels
        // 256..768 × 512..1024) where it was, at the picture's scale.
        Assert.Equal(w, h);
        Assert.Contains(w, new[] { OnlineDecal.Side, OnlineDecal.Side / 2, OnlineDecal.Side / 4 });
        Assert.InRange(back.decalTexArray.Length, 1, Torqueline.Game.Online.Records.PeerRecords.MaxDecalBytes);
        int At(int layerX, int layerY) => ((layerY * w / 2048) * w + layerX * w / 2048) * 4;
        Assert.Equal((230, 255), (rgba[At(400, 640)], rgba[At(400, 640) + 3]));
        Assert.Equal(0, rgba[At(40, 40) + 3]);
        Assert.Equal(Convert.ToBase64String(back.decalTexArray), back.decalTexture);
        Assert.Equal("", back.decalTexture1);

        // A decal too detailed for its budget even at the smallest picture stays home; the other goes.
        var noisy = CarLook.Decode(CarLook.Encode(new CarData { decalTexture = StoredDecal(noise: true), decalTexture1 = stored }))!;
        Assert.Empty(noisy.decalTexArray);
        Assert.NotEmpty(noisy.decal1TexArray);

        // A look over one call goes in parts, each under its own method, since the room keeps one stored
        // call per object and method; together they stay within what the room stores for a player.
        var big = Torqueline.Game.Online.Records.PeerRecords.Encode(new CarData { decalTexArray = new byte[6000], decal1TexArray = new byte[6000] });
        var calls = CarLook.Split(big);
        Assert.Equal(["CarCustomizeData", "CarCustomizeData/1", "CarCustomizeData/2"], calls.Select(c => c.method));
        Assert.All(calls, c => Assert.True(((byte[])c.args[0]!).Length <= Torqueline.Net.Wire.NetLimits.MaxCallArgumentBytes));
        Assert.True(big.Length <= Torqueline.Game.Online.Records.PeerRecords.MaxLookBytes);
        var parts = new LookParts();
        CarData? whole = null;
        foreach (var (method, args) in calls) whole = parts.Add(1001, method, args);
        Assert.Equal(6000, whole!.decalTexArray.Length);

        // Missing a part, nothing; a part under another part's method, or not (bytes, index, count), nothing.
        var gap = new LookParts();
        Assert.Null(calls.Skip(1).Select(c => gap.Add(1001, c.method, c.args)).LastOrDefault());
        Assert.Null(gap.Add(1001, "CarCustomizeData/2", calls[1].args));
        Assert.Null(gap.Add(1001, "CarCustomizeData", [new byte[3], 0, CarLook.MaxParts + 1]));
        Assert.Null(gap.Add(1001, "CarCustomizeData", ["text", 0, 2]));
    }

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

/*
 * Loads real map scenes and measures their colliders against the box in which poses of that map
 * are quantised. A collider outside the box would mean a car standing there could not be sent
 * correctly. A round trip through the codec then compares the error of the map's box with that of
 * the default box.
 */
using System.Numerics;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Physics;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Maps;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Tests.Online;

/// <summary>Poses are quantised in each map's own box: the box must hold the map as built, and be finer than the default.</summary>
public sealed class MapPoseBoundsTests : GameTest
{
    public MapPoseBoundsTests() : base(SceneList.Create()) { }

    [Theory]
    [InlineData(Enums.MapType.City_Night)]
    [InlineData(Enums.MapType.City_Sky)]
    [InlineData(Enums.MapType.Terrain_Day)]
    [InlineData(Enums.MapType.Runway)]
    [InlineData(Enums.MapType.Drift_Sky)]
    public void Every_static_collider_of_a_map_lies_in_its_pose_box_and_a_pose_there_travels_finer_than_in_the_default_box(Enums.MapType map)
    {
        MapFixture.Load(Host, OnlineManager.SceneIndexOf(map));
        Host.Step();
        var (lo, hi) = MapPoseBounds.Ground(map);
        int seen = 0;
        foreach (var c in Host.World.FindObjectsOfType<Collider>())
        {
            // Triggers and freely moving bodies are left out; colliders without a body or on a
            // kinematic one count as ground.
            if (c.IsTrigger || c.AttachedRigidbody is { IsKinematic: false }) continue;
            var (min, max) = c.Bounds;
            seen++;
            // Min(min, lo) equals lo only if no axis of the collider lies below the box; Max does
            // the same for the top.
            Assert.True(Vector3.Min(min, lo) == lo && Vector3.Max(max, hi) == hi, $"'{c.Name}' spans {min}..{max}, outside {map}'s ground {lo}..{hi}");
        }
        // Without this a map that loaded no colliders would pass.
        Assert.True(seen > 0);

        var bounds = MapPoseBounds.For(map.ToString());
        Assert.Equal(bounds, MapPoseBounds.For(map));
        // Close to two faces of the box, with odd fractions so that it is unlikely to fall on a
        // quantisation step.
        var at = new Vector3(hi.X - 0.12345f, lo.Y + 1.6789f, (lo.Z + hi.Z) / 2 + 0.0371f);
        var bytes = new byte[PoseCodec.Size];
        float Error(PoseBounds b)
        {
            PoseCodec.Write(bytes, new PoseSample(1, 0, at, Quaternion.Identity, Vector3.Zero), b);
            return Vector3.Distance(at, PoseCodec.Read(bytes, b).Position);
        }
        Assert.InRange(Error(bounds), 0, 2.5e-4f);
        // The default box may hit this point almost exactly by luck, so an error under 1e-5 there
        // is accepted as well.
        Assert.True(Error(bounds) < Error(PoseBounds.Default) || Error(PoseBounds.Default) < 1e-5f);
    }

    /// <summary>
    /// "99" is the subtle case: enum parsing accepts any number, even one that names no map.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("MainMenu")]
    [InlineData("Nowhere")]
    [InlineData("99")]
    public void A_room_without_a_known_map_uses_the_default_box(string? mapType) =>
        Assert.Equal(PoseBounds.Default, MapPoseBounds.For((object?)mapType));
}

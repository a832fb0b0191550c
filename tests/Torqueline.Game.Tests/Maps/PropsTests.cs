using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Tests.Maps;

public sealed class PropsTests : GameTest
{
    [Fact]
    public void Street_furniture_is_picked_from_where_it_stands_and_leaves_the_maps_dice_alone()
    {
        var b = new MapBuilder(new GameObject("Map"), 5);
        var solids = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            int before = b.BoxColliderCount;
            Props.StreetFurniture(b, new Vector3(i * 7.3f, 0, 11), 90f, ColorF.White);
            solids.Add(b.BoxColliderCount - before);
        }
        // Nothing was drawn from the map's dice: what the map places next is where it was.
        Assert.Equal(new Random(5).Next(), b.Rng.Next());
        // Over a street's length every kind turns up: the empty spot, one solid piece, a bollard pair.
        Assert.Equal(new[] { 0, 1, 2 }, solids.Distinct().Order());

        // The same spot in another build gets the same piece.
        var again = new MapBuilder(new GameObject("Again"), 9);
        var repeat = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            int before = again.BoxColliderCount;
            Props.StreetFurniture(again, new Vector3(i * 7.3f, 0, 11), 90f, ColorF.White);
            repeat.Add(again.BoxColliderCount - before);
        }
        Assert.Equal(solids, repeat);
    }
}

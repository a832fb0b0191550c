using System.Numerics;
using Torqueline.Game.Profile;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online;

/// <summary>
/// Each map's box for streamed poses: its ground as built, with room around it. Every member of a room loads the
/// room's map, so both ends quantise alike, and a map a few hundred metres across gets steps of a tenth of a millimetre.
/// </summary>
public static class MapPoseBounds
{
    static readonly Dictionary<Enums.MapType, PoseBounds> boxes = new()
    {
        [Enums.MapType.City_Night] = PoseBounds.Around(new(-540, -10, -540), new(540, 120, 540)),
        [Enums.MapType.City_Sky] = PoseBounds.Around(new(-340, -20, -340), new(340, 125, 340)),
        [Enums.MapType.Terrain_Day] = PoseBounds.Around(new(-610, -10, -610), new(610, 80, 610)),
        [Enums.MapType.Runway] = PoseBounds.Around(new(-1010, -10, -810), new(1010, 45, 510)),
        [Enums.MapType.Drift_Sky] = PoseBounds.Around(new(-250, -20, -320), new(395, 20, 255)),
    };

    /// <summary>The map's box; the wide default box for anything that is not a map.</summary>
    public static PoseBounds For(Enums.MapType map) => boxes.GetValueOrDefault(map, PoseBounds.Default);

    /// <summary>The box of a room whose "mapType" property is <paramref name="mapType"/>.</summary>
    public static PoseBounds For(object? mapType) =>
        mapType is string s && Enum.TryParse<Enums.MapType>(s, out var map) && Enum.IsDefined(map) ? For(map) : PoseBounds.Default;

    /// <summary>The ground each box was made from, before its margin: a map that outgrows it must get a larger box.</summary>
    public static (Vector3 min, Vector3 max) Ground(Enums.MapType map)
    {
        var b = For(map);
        var m = new Vector3(PoseBounds.DefaultMargin);
        return (b.Min + m, b.Max - m);
    }
}

using System.Numerics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>How one map's picture lies over the world, for the mini-map.</summary>
[Serializable]
public sealed class MapSetting
{
    public string name = "";
    public Enums.MapType mapType;
    /// <summary>World x/z of the picture's centre.</summary>
    public Vector2 ofset;
    /// <summary>World extent (x, z) the picture covers.</summary>
    public Vector2 worlMaxSize;
    /// <summary>Size of the picture in interface units.</summary>
    public Vector2 imageSize;
    public Texture? mapSprite;
    /// <summary>How far the full map may be panned.</summary>
    public Vector2 moveLimit;
}

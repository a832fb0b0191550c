using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Hud;

/// <summary>One marker on the mini-map, created for a world object.</summary>
public sealed class MiniMapUIObj : Component
{
    public int id;
    public Transform? objTransform;
    public RectTransform? rectTrans;
    public Texture? d3CursorImage;
    public Transform? rotateObj;
    /// <summary>The selection ring.</summary>
    public GameObject? marketImage;

    public void Market(bool active) => marketImage?.SetActive(active);
}

using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Hud;

/// <summary>A stand-alone map: a player icon on a picture that covers fixed world bounds.</summary>
public sealed class Minimap : Component
{
    public Vector2 minPos, maxPos;
    public Transform? player;
    public RectTransform? playerIcon;
    public float sizeX, sizeY, deltaX, deltaY;

    protected override void Awake()
    {
        var own = GetComponent<RectTransform>();
        if (own is not null)
        {
            sizeX = own.sizeDelta.X;
            sizeY = own.sizeDelta.Y;
        }
        var span = maxPos - minPos;
        deltaX = minPos.X / span.X + 0.5f;
        deltaY = minPos.Y / span.Y + 0.5f;
        playerIcon?.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (player is null || playerIcon is null) return;
        var span = maxPos - minPos;
        var p = player.Position;
        float x = sizeX * (p.X / span.X - deltaX);
        float y = sizeY * (p.Z / span.Y - deltaY);
        // Interface Y grows downwards; world Z (north) is up on the picture.
        playerIcon.anchoredPosition = new Vector2(x, -y);
    }
}

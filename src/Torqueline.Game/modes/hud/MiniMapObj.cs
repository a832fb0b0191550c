using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Modes.Hud;

/// <summary>Puts its world object on the mini-map while it is active.</summary>
public sealed class MiniMapObj : Component
{
    public const float RetrySeconds = 0.2f;

    public Texture? mapImage;
    public Texture? cursorImage;
    /// <summary>Whose heading the marker shows; none keeps the marker upright (gifts, places).</summary>
    public Transform? rotateObj;
    public bool isMine;
    /// <summary>Registered by its car's network component instead of by itself.</summary>
    public bool car;
    public Vector2 imageSize = new(48, 48);
    public ColorF imageColor = ColorF.White;
    public int id;

    protected override void OnEnable()
    {
        if (!car) Init();
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(Init));
        MiniMapUI.Instance?.RemoveMipMapObj(id);
    }

    public void Init()
    {
        var map = MiniMapUI.Instance;
        if (map is null)
        {
            Invoke(nameof(Init), RetrySeconds);
            return;
        }
        // The map itself never reads imageColor; a marker that is not white asks for its tint.
        id = map.AddMipMapObj(mapImage, cursorImage, rotateObj ?? (isMine ? Transform : null), isMine, imageSize, Transform,
            imageColor == ColorF.White ? null : imageColor);
    }
}

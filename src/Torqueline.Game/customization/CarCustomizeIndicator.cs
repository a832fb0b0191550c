using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

/// <summary>
/// A garage marker that opens one part for editing; the camera goes to its point. A marker with a
/// target follows that point of the car across the screen.
/// </summary>
public sealed class CarCustomizeIndicator : Component
{
    public Enums.CustomizePart customizePart;
    /// <summary>Where the garage camera looks at the part from; null keeps the orbit.</summary>
    public Transform? cameraPos;
    public Texture? Lock_;
    public Image? image;
    public Transform? target;
    /// <summary>The area the marker positions are measured in.</summary>
    public RectTransform? canvas;
    public CarCustomize? carCustomize;
    public Button? button;
    public GameObject? backButton;
    public Text? text;
    /// <summary>Set for a part above the player's level.</summary>
    public bool Locked;
    /// <summary>Where <see cref="Place"/> last put the marker, before the markers are spaced apart; null until placed.</summary>
    public Vector2? PlacedAt { get; private set; }

    protected override void Awake() => button?.onClick.AddListener(Click);

    public void Click()
    {
        if (!Locked) carCustomize?.ButonClick(this);
    }

    protected override void Update()
    {
        if (target is null || Camera.Main is not { } cam) return;
        Place(cam.WorldToViewportPoint(target.Position));
    }

    /// <summary>
    /// Moves the marker to a viewport point (0…1, y up) of the canvas; a point behind the camera
    /// still gets a place, the marker is not hidden.
    /// </summary>
    public void Place(Vector3 viewport)
    {
        if (GameObject.GetComponent<RectTransform>() is not { } rt) return;
        // A stretched canvas has no size of its own: its laid-out rectangle has, or the reference size.
        var size = canvas is null ? new Vector2(1920, 1080)
            : canvas.Rect.Width > 0 && canvas.Rect.Height > 0 ? canvas.Rect.Size
            : canvas.sizeDelta.X > 0 && canvas.sizeDelta.Y > 0 ? canvas.sizeDelta : new Vector2(1920, 1080);
        // Interface y grows downwards.
        rt.anchoredPosition = new Vector2(viewport.X * size.X - size.X / 2f, size.Y / 2f - viewport.Y * size.Y);
        PlacedAt = rt.anchoredPosition;
    }
}

using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// Aims the decal painter: the secondary pointer button drags the aiming point across the
/// painting camera's view, a primary press on the car puts it where the pointer is; the point
/// stays inside the bounds. Stamping switches the ray's preview off for a moment.
/// </summary>
public sealed class DecalHelper : Component
{
    public const float PreviewPause = 0.1f;

    public DecalRay? decal;
    public GameObject? decalMirror;
    public bool decalMirrorActive;
    public DecalPainter? paintM;
    public Transform? decalCam;
    /// <summary>The painting camera, for aiming with the pointer; optional.</summary>
    public Camera? camera;
    public Transform? decalT;
    public float sensivity = 0.4f;
    public float xMin = -3f, xMax = 3f, yMin = 0f, yMax = 3f, zMin = -3.5f, zMax = 3.5f;
    public Vector2 lastPos, delta;
    public bool start;
    bool pressOnCar;

    DecalRay? MirrorRay => decalMirror?.GetComponent<DecalRay>();

    public Texture? DecalSprite { set { if (paintM is not null) paintM.texture = value; } }
    public Vector3 Scale { set { if (paintM is not null) paintM.scale = value; } }
    public float Angle { set { if (paintM is not null) paintM.angle = value; } }
    public float Opasity { set { if (paintM is not null) paintM.opacity = value; } }
    public ColorF DecalColor { set { if (paintM is not null) paintM.color = value; } }

    public bool DecalActive
    {
        get => start;
        set
        {
            start = value;
            if (decal is not null) decal.Enabled = value;
            if (!value) delta = Vector2.Zero;
        }
    }

    public bool DecalMirrorActive
    {
        get => decalMirrorActive;
        set
        {
            decalMirrorActive = value;
            decalMirror?.SetActive(value);
        }
    }

    /// <summary>Stamps now (both sides with the mirror on) and goes back to previewing shortly after.</summary>
    public void PressPaint()
    {
        if (decal is not null) decal.preview = false;
        if (MirrorRay is { } m) m.preview = false;
        // Stamp in this frame, so a press is never lost to the pause.
        decal?.Step();
        if (decalMirrorActive) MirrorRay?.Step();
        CancelInvoke(nameof(PreviewOn));
        Invoke(PreviewOn, PreviewPause, nameof(PreviewOn));
    }

    void PreviewOn()
    {
        if (decal is not null) decal.preview = true;
        if (MirrorRay is { } m) m.preview = true;
    }

    protected override void Update()
    {
        if (!start) return;
        var input = InputState.Current;
        var events = World.Current.Services.Get<UiEventSystem>();
        Aim(input, events, Time.DeltaTime);
    }

    internal void Aim(InputState input, UiEventSystem? events, float dt)
    {
        var pointer = input.MousePosition;
        if (input.GetMouseButtonDown(1)) lastPos = pointer;
        if (input.GetMouseButton(1))
        {
            delta = pointer - lastPos;
            lastPos = pointer;
        }
        if (input.GetMouseButtonUp(1)) delta = Vector2.Zero;
        if (input.GetMouseButtonDown(0)) pressOnCar = events is null || !events.IsPointerOverUI(pointer);
        if (input.GetMouseButtonUp(0)) pressOnCar = false;
        if (pressOnCar && input.GetMouseButton(0)) AimAtScreen(pointer);
        Move(delta, dt);
    }

    /// <summary>Moves the aim in the painting camera's plane; the pointer's y grows downwards.</summary>
    public void Move(Vector2 movement, float dt)
    {
        if (decalT is null || decalCam is null) return;
        decalT.Position += decalCam.Right * movement.X * sensivity * dt - decalCam.Up * movement.Y * sensivity * dt;
        Clamp();
    }

    /// <summary>Puts the aim on the body under a window point (pixels from the top-left); false when the pointer misses the car.</summary>
    public bool AimAtScreen(Vector2 window)
    {
        if (camera is null || decalT is null || decal?.body is null) return false;
        var (o, d) = camera.ScreenPointToRay(new Vector2(window.X, camera.PixelSize.Y - window.Y));
        if (!DecalRay.Cast(decal.body, o, d, out var p, out _)) return false;
        decalT.Position = p;
        Clamp();
        return true;
    }

    public void Clamp()
    {
        if (decalT is null) return;
        var p = decalT.Position;
        decalT.Position = new Vector3(Math.Clamp(p.X, xMin, xMax), Math.Clamp(p.Y, yMin, yMax), Math.Clamp(p.Z, zMin, zMax));
    }
}

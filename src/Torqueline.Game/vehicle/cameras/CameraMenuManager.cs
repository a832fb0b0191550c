using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>The menu scene's cameras; the garage screens move or switch them.</summary>
public sealed class CameraMenuManager : Component
{
    public static CameraMenuManager? Instance { get; private set; }

    static CameraMenuManager() => StaticState.Register(() => Instance = null);

    /// <summary>Carries the <see cref="FreeCam"/> orbit.</summary>
    public Camera? mainCamera;
    public Camera? decalCamera, caseCamera, localCamera;

    public FreeCam? FreeCam => mainCamera?.GetComponentInParent<FreeCam>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Customization;

/// <summary>The rim and tyre styles of one wheel; one of each is visible.</summary>
public sealed class CustomizeWheel : Component
{
    public GameObject?[] rims = Array.Empty<GameObject?>();
    public GameObject?[] tire = Array.Empty<GameObject?>();
    public int currentRimIndex, currentTireIndex;

    public int RimLength => rims.Length;
    public int TireLength => tire.Length;

    /// <summary>Shows the rim at the index; an index outside the styles keeps the current one.</summary>
    public int RimIndex
    {
        get => currentRimIndex;
        set
        {
            if (value < 0 || value >= rims.Length) return;
            currentRimIndex = value;
            for (int i = 0; i < rims.Length; i++) rims[i]?.SetActive(i == value);
        }
    }

    public int TireIndex
    {
        get => currentTireIndex;
        set
        {
            if (value < 0 || value >= tire.Length) return;
            currentTireIndex = value;
            for (int i = 0; i < tire.Length; i++) tire[i]?.SetActive(i == value);
        }
    }

    MeshRenderer? VisibleRim =>
        currentRimIndex >= 0 && currentRimIndex < rims.Length ? rims[currentRimIndex]?.GetComponentInChildren<MeshRenderer>(true) : null;

    public Material? CurrentRimMat
    {
        get => VisibleRim?.material;
        set { if (VisibleRim is { } r && value is not null) r.material = value; }
    }
}

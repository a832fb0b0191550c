using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

/// <summary>
/// Puts one marker per part point of the garage car over the customization screen; parts whose
/// unlock level lies above the player's level get a locked marker that cannot be pressed.
/// </summary>
public sealed class PartPointsManager : Component
{
    public CarCustomize? carCustomize;
    public PartPoint[] partPoints = Array.Empty<PartPoint>();
    /// <summary>Makes one marker under the given layer; a plain marker when not set.</summary>
    public Func<Transform, CarCustomizeIndicator>? partUIItem;
    public List<CarCustomizeIndicator> partItemlist = new();

    public void Init(Enums.CarStatus carStatus)
    {
        if (carStatus != Enums.CarStatus.Garage) return;
        var ui = CarCustomizeUIManager.Instance;
        var layer = ui?.indicatorLayer?.Transform ?? ui?.Transform;
        if (ui is null || layer is null) return;
        int level = Data.Level;
        foreach (var point in partPoints)
        {
            if (point is null) continue;
            var marker = partUIItem?.Invoke(layer) ?? ui.markerFactory?.Invoke(layer) ?? Plain(layer);
            var entry = ui.parts.LastOrDefault(p => p.partType == point.customizePart);
            int unlock = entry?.partLevel ?? 0;
            if (level < unlock)
            {
                marker.Locked = true;
                if (marker.image is not null && marker.Lock_ is not null) marker.image.sprite = marker.Lock_;
                if (marker.text is not null) marker.text.text = Localize.Text("Unloked Level " + unlock.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (marker.button is not null) marker.button.interactable = false;
            }
            else if (marker.text is not null)
            {
                marker.text.text = Localize.Text(entry?.Name ?? "");
            }
            marker.backButton = ui.partBackButton;
            marker.target = point.Transform;
            marker.cameraPos = point.cameraPos;
            marker.customizePart = point.customizePart;
            marker.canvas = ui.Transform.Parent?.GameObject.GetComponent<RectTransform>();
            marker.carCustomize = carCustomize;
            partItemlist.Add(marker);
        }
    }

    static CarCustomizeIndicator Plain(Transform layer)
    {
        var go = new GameObject("PartMarker");
        go.Transform.SetParent(layer, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<CarCustomizeIndicator>();
    }

    protected override void OnDisable()
    {
        foreach (var m in partItemlist) if (m) Destroy(m.GameObject);
        partItemlist.Clear();
    }
}

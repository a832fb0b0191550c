using System.Numerics;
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

    /// <summary>Space between two markers that had to be moved apart, in canvas units.</summary>
    public const float MarkerGap = 6f;

    // Two parts close together on the screen (the banner and avatar above the roof, a body panel and
    // a wheel) would put one label over the other: after the markers follow their parts, each one
    // that covers a marker above it moves down under that marker.
    protected override void LateUpdate()
    {
        if (partItemlist.Count < 2) return;
        var shown = new List<(RectTransform rt, Vector2 at)>(partItemlist.Count);
        foreach (var m in partItemlist)
        {
            if (!m || !m.GameObject.ActiveInHierarchy || m.PlacedAt is not { } at || m.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            // A marker faded out (its part faces away) is not in the way.
            if (m.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && g.alpha <= 0.01f) { rt.anchoredPosition = at; continue; }
            shown.Add((rt, at));
        }
        shown.Sort((a, b) => a.at.Y != b.at.Y ? a.at.Y.CompareTo(b.at.Y) : a.at.X.CompareTo(b.at.X));
        var placed = new List<(float left, float top, float right, float bottom)>(shown.Count);
        foreach (var (rt, at) in shown)
        {
            var pos = at;
            var size = rt.sizeDelta;
            (float left, float top, float right, float bottom) Box(Vector2 p) =>
                (p.X - rt.pivot.X * size.X, p.Y - rt.pivot.Y * size.Y, p.X + (1 - rt.pivot.X) * size.X, p.Y + (1 - rt.pivot.Y) * size.Y);
            // Each move goes below one more marker, so this ends after at most as many moves as there are markers above.
            for (int pass = 0; pass <= placed.Count; pass++)
            {
                var box = Box(pos);
                int hit = placed.FindIndex(o => box.left < o.right && o.left < box.right && box.top < o.bottom && o.top < box.bottom);
                if (hit < 0) break;
                pos.Y += placed[hit].bottom + MarkerGap - box.top;
            }
            rt.anchoredPosition = pos;
            placed.Add(Box(pos));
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

using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// A rally's guidance: an arrow under the event clock that turns toward the route's next gate (the
/// finish after the last one), with the distance to it. A gate counts as passed within
/// <see cref="PassRadius"/> metres; a restart or a new level starts the route over.
/// </summary>
public sealed class RallyGuide : Component
{
    public const float PassRadius = 14f;

    public RectTransform? arrow;
    public Text? distance;
    public GameObject? shown;
    public int next;

    GameObject? route;
    readonly List<Transform> gates = new();

    /// <summary>The route's gates in order, the finish last.</summary>
    public IReadOnlyList<Transform> Gates => gates;
    bool running;

    protected override void LateUpdate()
    {
        var modes = ModManager.Instance;
        var level = modes is not null && ModManager.IsRally(modes.modType) ? modes.LevelObject(modes.modType) : null;
        var car = modes?.car;
        if (level is null || !level || car is null || !car)
        {
            shown?.SetActive(false);
            route = null;
            return;
        }
        // The attempt starts over at the start line: so does the route.
        if (!ReferenceEquals(level, route) || (running && !modes!.eventStart)) Load(level);
        running = modes!.eventStart;
        while (next < gates.Count - 1 && Flat(gates[next].Position - car.Transform.Position).Length() < PassRadius) next++;
        if (gates.Count == 0) { shown?.SetActive(false); return; }
        shown?.SetActive(true);
        var to = Flat(gates[next].Position - car.Transform.Position);
        var view = Camera.Main?.Transform ?? car.Transform;
        var ahead = Flat(view.Forward);
        if (arrow is not null && to.LengthSquared() > 0.01f && ahead.LengthSquared() > 0.0001f)
        {
            // Bearing of the gate from the view's heading, clockwise positive, as the arrow turns on screen.
            float bearing = MathF.Atan2(to.X, to.Y) - MathF.Atan2(ahead.X, ahead.Y);
            arrow.Transform.LocalRotation = MathEx.Euler(0f, 0f, -bearing * MathEx.Rad2Deg);
        }
        if (distance is not null) distance.text = ((int)to.Length()).ToString(CultureInfo.InvariantCulture) + "M";
    }

    static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void Load(GameObject level)
    {
        route = level;
        next = 0;
        gates.Clear();
        gates.AddRange(Descendants(level.Transform)
            .Where(t => t.GameObject.Name.StartsWith("Checkpoint", StringComparison.Ordinal))
            .OrderBy(t => int.TryParse(t.GameObject.Name["Checkpoint".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : int.MaxValue));
        if (level.Transform.Find("Finish") is { } finish) gates.Add(finish);
    }
}

using System.Numerics;
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Hud;

public sealed class FinishShowTests() : MapSceneTest(Enums.ModType.FreeOffline)
{
    [Fact]
    public void A_map_has_a_podium_camera_that_takes_the_view_and_moves_in_while_the_show_runs()
    {
        LoadUntilCar(5);
        var modes = ModManager.Instance!;
        var cam = modes.StuntCamera!;
        Assert.False(cam.ActiveSelf);
        Assert.NotSame(cam.GetComponent<Camera>(), Camera.Main);
        var shot = cam.GetComponent<PodiumShot>()!;
        var (from, to, look) = shot.Path();

        // As the show starts it: the driving cameras off, this one on, the flag up.
        Torqueline.Game.Vehicle.Cameras.CameraManager.Instance?.SetAllCamera(false);
        cam.SetActive(true);
        modes.finishAnimator!.SetBool("Start", true);
        host.RunFor(0.5f, Frame);
        Assert.Same(cam.GetComponent<Camera>(), Camera.Main);
        var confetti = shot.effect!.particals;
        Assert.NotEmpty(confetti);
        Assert.All(confetti, e => Assert.True(e.IsPlaying));
        float early = Vector3.Distance(cam.Transform.Position, to);
        host.RunFor(PodiumShot.MoveSeconds, Frame);
        Assert.True(Vector3.Distance(cam.Transform.Position, to) < 0.05f && early > 1f, $"{early} then {cam.Transform.Position} vs {to}");
        // Looking at the podium.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(look - cam.Transform.Position)) > 0.99f);
        Assert.True(Vector3.Distance(from, to) > 10f);

        // The show ends with the camera switched off: the confetti stops with it.
        cam.SetActive(false);
        modes.finishAnimator.SetBool("Start", false);
        host.RunFor(0.1f, Frame);
        Assert.Equal(0f, shot.t);
        Assert.All(confetti, e => Assert.False(e.IsPlaying));
    }

    /// <summary>Maps with a podium, by build-list index.</summary>
    public static TheoryData<int> PodiumMaps => new() { 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(PodiumMaps))]
    public void The_podium_camera_ends_with_a_clear_view_of_the_three_best_places(int scene)
    {
        LoadUntilCar(scene);
        var shot = ModManager.Instance!.StuntCamera!.GetComponent<PodiumShot>()!;
        var (_, to, _) = shot.Path();
        var physics = Torqueline.Engine.Physics.PhysicsWorld.Current;
        foreach (var place in shot.places.Take(3))
        {
            // From the camera to a car's roof on the place: nothing of the map (a tree, a lamp) in between.
            var target = place.Position + Vector3.UnitY * 0.8f;
            var way = target - to;
            bool blocked = physics.Raycast(to, Vector3.Normalize(way), out var hit, way.Length() - 1.5f);
            Assert.False(blocked, $"scene {scene}: {hit.Collider?.Name} at {hit.Point} stands between the camera at {to} and {place.Name}");
        }
    }

    /// <summary>
    /// The map's drawn scenery too, solid or not (a plaza's lamp posts have no collider): nothing
    /// rises over the three best places beside or behind a car on them, and nothing stands up into
    /// the line from the camera's end to a car's roof.
    /// </summary>
    [Theory]
    [MemberData(nameof(PodiumMaps))]
    public void No_drawn_scenery_stands_over_the_three_best_places_or_in_the_cameras_line(int scene)
    {
        LoadUntilCar(scene);
        var shot = ModManager.Instance!.StuntCamera!.GetComponent<PodiumShot>()!;
        var (_, to, _) = shot.Path();
        var places = shot.places.Take(3).ToArray();
        var map = places[0].Parent!.Parent!;
        var (_, _, look) = shot.Path();
        var lens = ModManager.Instance!.StuntCamera!.GetComponent<Camera>()!;
        var faults = new List<string>();
        foreach (var r in Torqueline.Engine.Core.World.Current.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.mesh is not { } mesh || !Under(r.Transform, map)) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var local in mesh.Positions)
            {
                var p = Vector3.Transform(local, m);
                var fault = places.Select(place => Blocks(p, place, to)).FirstOrDefault(f => f is not null) ?? InFront(p, to, look, lens.fieldOfView, places);
                if (fault is null) continue;
                faults.Add($"scene {scene}: {r.Name} at {p} {fault}");
                break;
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static string? Blocks(Vector3 p, Torqueline.Engine.Core.Transform place, Vector3 camera)
    {
        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
        // Higher than a car's roof on the place, within a podium block and a pavement of it.
        if (Flat(p - place.Position) < 6f && p.Y > place.Position.Y + 1f) return $"rises beside {place.Name}";
        // Up to or over the sight line (seen from above), short of the car it looks at.
        var target = place.Position + Vector3.UnitY * 0.8f;
        var way = target - camera;
        var flatWay = new Vector2(way.X, way.Z);
        float t = Math.Clamp(Vector2.Dot(new Vector2(p.X - camera.X, p.Z - camera.Z), flatWay) / flatWay.LengthSquared(), 0f, 1f - 1.5f / way.Length());
        var onLine = camera + way * t;
        return Flat(p - onLine) < 1f && p.Y > onLine.Y - 0.3f ? $"stands in the line to {place.Name}" : null;
    }

    // Inside the final frame (16:9), nearer the camera than the podium's front and higher than a kerb.
    static string? InFront(Vector3 p, Vector3 camera, Vector3 look, float fov, Torqueline.Engine.Core.Transform[] places)
    {
        var fwd = Vector3.Normalize(look - camera);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, right);
        float front = places.Min(pl => Vector3.Dot(pl.Position - camera, fwd)) - 3.5f;
        float ground = places.Min(pl => pl.Position.Y) - 1.4f;
        var v = p - camera;
        float d = Vector3.Dot(v, fwd);
        if (d < 0.3f || d > front || p.Y < ground + 0.6f) return null;
        float k = MathF.Tan(fov * MathF.PI / 360f);
        return MathF.Abs(Vector3.Dot(v, up)) < k * d && MathF.Abs(Vector3.Dot(v, right)) < k * d * 16f / 9f ? "stands in the frame before the podium" : null;
    }

    static bool Under(Torqueline.Engine.Core.Transform t, Torqueline.Engine.Core.Transform root)
    {
        for (var x = t; x is not null; x = x.Parent) if (x == root) return true;
        return false;
    }

    /// <summary>A room of one, this player its master.</summary>
    sealed class RoomOfOne : Torqueline.Game.Online.IEventRoom
    {
        readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);
        public bool IsMaster => true;
        public string LocalNickname => "Hostess";
        public IReadOnlyList<string> Players { get; } = ["Hostess"];
        public IReadOnlyDictionary<string, object?> Properties => properties;
        public void PushProperties(IReadOnlyDictionary<string, object?> changes)
        {
            foreach (var (k, v) in changes)
                if (v is null) properties.Remove(k); else properties[k] = v;
        }
        public void SendScoreToMaster(string result) { }
        public void HandOverMaster() { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_show_hides_the_menu_and_chat_buttons_keeps_the_scoreboard_only_with_a_result_and_brings_them_back(bool result)
    {
        LoadUntilCar(2);
        var modes = ModManager.Instance!;
        var ui = Torqueline.Game.Modes.Hud.GameUiManager.Instance!;
        // An online stunt room's widgets, the chat as once the car has joined the room.
        ui.SetEventPanel(Enums.ModType.StuntOnline);
        foreach (var w in ui.hiddenDuringShow) w.SetActive(true);
        var events = new Torqueline.Game.Online.RoomEvents(new RoomOfOne());
        events.StartCountdown(modes, Enums.ModType.StuntOnline, 3);
        if (result) events.SubmitTime("00:41:500");
        host.RunFor(0.5f, Frame);
        Assert.True(OnScreen("Main Menu") && OnScreen("Chat") && OnScreen("--:--:---"), "the online widgets are not on screen while driving");

        host.RunFor(2.5f, Frame);
        Assert.True(modes.StuntCamera!.ActiveSelf, "the show did not start");
        Assert.False(OnScreen("Main Menu"), "Main Menu over the show");
        Assert.False(OnScreen("Chat"), "Chat over the show");
        // With a result the scoreboard is the show's results; without, its empty rows stay away.
        Assert.Equal(result, OnScreen("00:41:500"));
        Assert.Equal(result, OnScreen("--:--:---"));

        host.RunFor(Torqueline.Game.Online.RoomEvents.ShowSeconds + 0.5f, Frame);
        Assert.False(modes.StuntCamera.ActiveSelf, "the show did not end");
        Assert.True(OnScreen("Main Menu") && OnScreen("Chat") && OnScreen("--:--:---"), "the online widgets did not come back after the show");
    }

    /// <summary>Whether a shown text holds <paramref name="text"/>, as a script's expect sees it: active and not inside a faded-out group.</summary>
    static bool OnScreen(string text) => Torqueline.Engine.Core.World.Current.FindObjectsOfType<Torqueline.Engine.UI.Text>().Any(t =>
    {
        if (!t.IsActiveAndEnabled || !t.text.Contains(text, StringComparison.Ordinal)) return false;
        for (var x = t.Transform; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Torqueline.Engine.UI.CanvasGroup>() is { Enabled: true } g && g.alpha <= 0.01f) return false;
        return true;
    });
}

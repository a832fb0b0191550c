/*
 * Tests the drift timeline on a small made-up recording, then the whole replay on a level that is
 * really driven. The long test is one sequence in which each stage relies on the state left by the
 * one before: drive, finish, open the replay, change speed, pause, seek, switch views, take a
 * photo, export and close. What the live screen looked like is noted before the replay opens and
 * compared again after it closes.
 */
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Replays;

/// <summary>The results screen's Replay button and drift timeline, on the real runway's first drift level.</summary>
[Collection(GameCollection.Name)]
public sealed class ReplayPlayerTests
{
    /// <summary>
    /// The attempt runs from step 50 to 250 inside poses that cover steps 0 to 300, so there is
    /// data on both sides that the timeline has to cut away.
    /// </summary>
    static DriveRecording Synthetic()
    {
        var r = new DriveRecording { AttemptStartStep = 50, FinishStep = 250 };
        // Pose k belongs to step k * 10, and its values grow with k, so a sample shows which pose
        // it came from.
        for (int k = 0; k <= 30; k++) r.Poses.Add(new RecordedPose(k * 1000, 0, 0, 0, 0, 0, 32767, (short)(k * 10), (byte)k, (byte)(10 + k)));
        r.Breaks.Add(new ComboBreak(40, ComboBreakReason.TooSlow, true));      // before the attempt
        r.Breaks.Add(new ComboBreak(120, ComboBreakReason.WallHit, false));
        r.Breaks.Add(new ComboBreak(250, ComboBreakReason.TimeOut, true));
        r.Breaks.Add(new ComboBreak(260, ComboBreakReason.OffSurface, true)); // after the finish
        return r;
    }

    static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Step(0.02f);
    }

    [Fact]
    public void The_drift_timeline_spans_the_attempt_from_its_start_to_its_finish()
    {
        var t = DriftTimeline.Of(Synthetic());
        // 200 steps of 0.02 s make 4 s.
        Assert.Equal(4f, t.Seconds, 4);
        // Poses 5..25 (steps 50..250), timed from the attempt's start.
        Assert.Equal(21, t.Samples.Count);
        // Pose 5 was stored with 50, 5 and 15 as its last three values; the first and last of
        // these are tenths, which gives 5, 5 and 1.5.
        Assert.Equal(new DriftTimeline.Sample(0f, 5f, 5f, 1.5f), t.Samples[0]);
        Assert.Equal(4f, t.Samples[^1].Time, 4);
        // Times count from the attempt's start: (120 - 50) * 0.02 = 1.4. The break at step 250
        // falls exactly on the finish and is kept, while those at 40 and 260 are dropped.
        Assert.Equal(new[] { (1.4f, "Wall hit", false), (4f, "Time out", true) },
            t.Markers.Select(m => (MathF.Round(m.Time, 3), m.Text, m.Banked)).ToArray());
    }

    [Fact]
    public void Replay_on_the_results_screen_plays_the_attempt_with_its_cameras_and_speeds_and_gives_the_screen_back()
    {
        using var folder = new ScratchFolder();
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        PlatformFolder.Root = folder.Path;
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f));
        // 8 s of driving: full gas throughout, with steering from about 3 s to 6 s and the
        // handbrake at its beginning to start a slide.
        for (int i = 0; i < 400; i++)
        {
            var input = InputApi.Instance!;
            input.desktopGas = 1f;
            input.desktopSteering = i is > 150 and < 300 ? 0.8f : 0f;
            input.desktopHandBrake = i is > 150 and < 180;
            host.Step(0.02f);
        }
        ModManager.Instance!.Finish();
        // Gives the results screen 0.6 s to appear before its graph and button are looked up.
        Frames(host, 30);
        var recorder = DriveRecorder.Instance!;
        Assert.True(recorder.Recording.FinishStep > recorder.Recording.AttemptStartStep);
        var graph = World.Current.FindObjectsOfType<DriftTimelineGraph>().Single();
        Assert.True(graph.IsActiveAndEnabled);
        Assert.Equal((recorder.Recording.FinishStep - recorder.Recording.AttemptStartStep) * 0.02f, graph.timeline!.Seconds, 3);
        var liveCamera = Camera.Main;
        // ToList matters: the filter would otherwise run again after the replay has hidden the
        // car, find no enabled renderers, and let the checks below pass on an empty list.
        var carParts = recorder.car!.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();

        World.Current.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "ReplayButton").Click();
        var player = ReplayPlayer.Instance!;
        Assert.NotNull(player);
        host.Step(0.02f);
        Assert.NotSame(liveCamera, Camera.Main);
        Assert.All(carParts, r => Assert.False(r.Enabled));
        // No enabled canvas may lie outside the player's own objects, which shows that the results
        // screen and the driving display are hidden.
        Assert.All(World.Current.FindObjectsOfType<Canvas>().Where(c => c.Enabled), c => Assert.True(c.GameObject.Transform.IsChildOf(player.Transform)));
        Assert.Equal(graph.timeline.Seconds, player.Duration, 3);

        // Half speed plays half as fast; pause holds; a scrub moves the car along the recorded path.
        player.SetSpeed(1);
        // The argument of SetSpeed is a choice of speed, not a factor: after SetSpeed(1), 50
        // frames of 0.02 s move the replay on by only 0.5 s.
        float t0 = player.time;
        Frames(host, 50);
        Assert.Equal(t0 + 0.5f, player.time, 2);
        player.TogglePause();
        Frames(host, 10);
        Assert.Equal(t0 + 0.5f, player.time, 2);
        var before = player.PoseAt(player.time).pos;
        player.Seek(player.Duration * 0.8f);
        host.Step(0.02f);
        var rec = recorder.Recording;
        // Turns the sought time into a pose of the recording. For a 4 s attempt starting at step
        // 50, 80 % is 3.2 s or 160 steps, so step 210 and pose 21. Rounding down to a stored pose
        // is why 3 units of difference are allowed.
        var expected = rec.Poses[(rec.AttemptStartStep + (int)MathF.Round(player.Duration * 0.8f / 0.02f)) / DriveRecording.PoseEvery].Position;
        Assert.True(System.Numerics.Vector3.Distance(expected, player.PoseAt(player.time).pos) < 3f);
        Assert.True(System.Numerics.Vector3.Distance(before, player.PoseAt(player.time).pos) > 5f);

        // Each view puts the camera somewhere else around the car.
        var spots = new List<System.Numerics.Vector3>();
        // The step before each reading lets the camera take up the view chosen in the previous
        // round. After three changes the view is back at Chase.
        for (int v = 0; v < 3; v++)
        {
            host.Step(0.02f);
            spots.Add(Camera.Main!.Transform.Position);
            player.NextView();
        }
        Assert.Equal(ReplayPlayer.View.Chase, player.view);
        Assert.True(spots.Distinct().Count() == 3, string.Join(" ", spots));

        // Photo mode from the replay: the world and the replay stop, the camera stays near the car,
        // a look grades the picture; closing gives all of it back.
        var volume = World.Current.FindObjectOfType<PostProcessVolume>()!;
        // Kept as a reference so the end of photo mode can be shown to restore this very object,
        // not a grade that merely looks alike.
        var gradeBefore = volume.Active;
        var photo = player.OpenPhoto()!;
        host.Step(0.02f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(player.paused);
        Assert.NotSame(player.GetComponentInChildren<Camera>(), Camera.Main);
        // A move far beyond the limit shows that the camera is held within Radius of its focus;
        // the extra 0.01 allows for rounding.
        photo.Move(new System.Numerics.Vector3(500f, 0f, 0f));
        Assert.True(System.Numerics.Vector3.Distance(photo.CameraPosition, photo.focus) <= PhotoMode.Radius + 0.01f);
        while (PhotoMode.Looks[photo.look].Name != "Noir") photo.NextLook();
        // The loop above ends only on a look named exactly Noir, so renaming that look means
        // changing the name here too.
        Assert.Equal(0f, volume.Active!.Saturation);
        photo.Close();
        host.Step(0.02f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(gradeBefore, volume.Active);
        Assert.Null(PhotoMode.Instance);
        player.paused = false;

        var exported = player.Export();
        Assert.True(File.Exists(exported));
        // Reads the exported file back and compares every pose, so the export must hold the whole
        // recording, including anything before the attempt.
        Assert.Equal(rec.Poses, DriveRecording.Load(exported!).Poses);

        player.Close();
        host.Step(0.02f);
        Assert.Null(ReplayPlayer.Instance);
        Assert.Same(liveCamera, Camera.Main);
        Assert.All(carParts, r => Assert.True(r.Enabled));
        Assert.True(graph.IsActiveAndEnabled && graph.GetComponentInParent<Canvas>()!.Enabled);
    }
}

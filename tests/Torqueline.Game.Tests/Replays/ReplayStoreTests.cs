/*
 * Builds made-up recordings, passes them through ToBytes, FromBytes and ReplayStore, and checks
 * what comes back or stays on disk. PlatformFolder.Root is shared static state that decides where
 * the store writes, so each test points it at a scratch folder of its own and clears it
 * afterwards. No scene is loaded.
 */
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Replays;

/// <summary>The recording file round trip, damaged files, the best attempt per level and the free-roam ring.</summary>
[Collection(GameCollection.Name)]
public sealed class ReplayStoreTests : IDisposable
{
    readonly ScratchFolder folder = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with an empty folder and no
    /// stored best.
    /// </summary>
    public ReplayStoreTests() => PlatformFolder.Root = folder.Path;

    public void Dispose()
    {
        // The root is cleared before the folder is removed, so that it never points at a deleted
        // directory.
        PlatformFolder.Root = null;
        folder.Dispose();
    }

    /// <summary>
    /// The result depends only on the arguments, so a second call with the same ones gives equal
    /// content; the last test uses this to rebuild a pose it expects. A finish of -1 stands for an
    /// attempt that was not finished.
    /// </summary>
    static DriveRecording Attempt(int score, int poses = 40, string mode = "DriftOffline", int finish = 100)
    {
        var r = new DriveRecording { BuildVersion = "b", SceneIndex = 5, MapName = "Drift_Day", Mode = mode, Level = 2, Stage = 1, Car = "Car1", Upgrades = new[] { 1, 0, 3, 0, 0, 2 }, ClaimedScore = score, FinishStep = finish, Seed = 77 };
        // One pose covers PoseEvery steps, so the default of 40 poses comes with 40 * PoseEvery
        // steps and as many frame times.
        for (int i = 0; i < poses * DriveRecording.PoseEvery; i++)
        {
            r.Steps.Add(DriveInputs.Of(MathF.Sin(i * 0.01f), i % 300 < 200 ? 1f : 0f, 0f, i % 500 == 0));
            r.Frames.Add(i % 7 == 0 ? 0.021f : 1f / 60f);
        }
        for (int i = 0; i < poses; i++)
            r.Poses.Add(RecordedPose.Of(new(i * 1.5f, 0.05f, -i * 0.7f), System.Numerics.Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0, 0), 60 + i, i % 40, 1.1f + i / 100f));
        r.Breaks.Add(new ComboBreak(120, ComboBreakReason.WallHit, true));
        return r;
    }

    [Fact]
    public void A_recording_reads_back_field_for_field_and_a_damaged_one_is_refused_as_invalid_data()
    {
        var a = Attempt(900);
        var bytes = a.ToBytes();
        var b = DriveRecording.FromBytes(bytes);
        Assert.Equal((a.Car, a.Mode, a.Level, a.Stage, a.ClaimedScore, a.FinishStep, a.Seed, a.BuildVersion), (b.Car, b.Mode, b.Level, b.Stage, b.ClaimedScore, b.FinishStep, b.Seed, b.BuildVersion));
        Assert.Equal(a.Upgrades, b.Upgrades);
        Assert.Equal(a.Steps, b.Steps);
        // Comparing the bits demands exactly the same floats; a plain comparison would, for
        // instance, treat 0 and -0 as equal.
        Assert.Equal(a.Frames.Select(BitConverter.SingleToInt32Bits), b.Frames.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(a.Poses, b.Poses);
        Assert.Equal(a.Breaks, b.Breaks);

        Assert.Throws<InvalidDataException>(() => DriveRecording.FromBytes(bytes[..(bytes.Length / 2)]));
        var wrongMagic = (byte[])bytes.Clone();
        // Flips every bit of the first byte, so it is certain to differ from the right one.
        wrongMagic[0] ^= 0xFF;
        Assert.Throws<InvalidDataException>(() => DriveRecording.FromBytes(wrongMagic));
    }

    [Fact]
    public void Only_a_finished_attempt_that_beats_the_stored_one_replaces_it_and_an_unreadable_best_counts_as_none()
    {
        Assert.False(ReplayStore.KeepIfBest(Attempt(500, finish: -1)));
        Assert.True(ReplayStore.KeepIfBest(Attempt(500)));
        // An equal score is not enough to replace the stored attempt; it has to be higher.
        Assert.False(ReplayStore.KeepIfBest(Attempt(500)));
        Assert.False(ReplayStore.KeepIfBest(Attempt(300)));
        Assert.True(ReplayStore.KeepIfBest(Attempt(800)));
        Assert.Equal(800, ReplayStore.LoadBest(Attempt(0).LevelKey)!.ClaimedScore);

        File.WriteAllText(ReplayStore.BestPath(Attempt(0).LevelKey)!, "not a recording");
        Assert.Null(ReplayStore.LoadBest(Attempt(0).LevelKey));
        // A score of 10 is accepted although 800 was stored before, because the file that held it
        // can no longer be read.
        Assert.True(ReplayStore.KeepIfBest(Attempt(10)));
    }

    [Fact]
    public void Free_roam_visits_rotate_through_the_ring_keeping_their_last_minutes_of_poses()
    {
        // Poses are 0.02 * PoseEvery seconds apart; at ten steps per pose that is 0.2 s, so 60 s
        // would keep 300 poses.
        int keep = (int)(ReplayStore.FreeRoamSeconds / (0.02f * DriveRecording.PoseEvery));
        // One visit more than the ring holds forces the oldest out, and each has a different
        // number of poses, so a file can be matched to its visit.
        for (int visit = 0; visit < ReplayStore.FreeRoamRing + 1; visit++)
            ReplayStore.KeepFreeRoam(Attempt(visit, poses: keep + 10 + visit, mode: "FreeOffline", finish: -1));
        // An attempt in another mode must be ignored, or it would take the place of a visit and
        // upset the checks below.
        ReplayStore.KeepFreeRoam(Attempt(99, mode: "DriftOffline"));

        var files = Directory.GetFiles(ReplayStore.Folder!, "freeroam-*.tlr").Order().ToArray();
        Assert.Equal(ReplayStore.FreeRoamRing, files.Length);
        var newest = DriveRecording.Load(files[0]);
        Assert.Equal(keep, newest.Poses.Count);
        // Free-roam files keep the poses but not the input steps.
        Assert.Empty(newest.Steps);
        // The newest visit had keep + 13 poses; its first 13 are cut.
        Assert.Equal(Attempt(0, poses: keep + 13).Poses[13], newest.Poses[0]);
    }
}

using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// The level's best attempt driving beside the player on a retry: a translucent copy of the car's
/// meshes with no collider, moved along the best recording's poses in step with the current
/// attempt, and a readout of how far ahead (−) or behind (+) the player is in seconds.
/// </summary>
public sealed class GhostCar : Component
{
    public static readonly ColorF Tint = new(0.55f, 0.85f, 1f, 0.35f);

    public DriveRecording? best;
    public DriveRecorder? recorder;
    public CarPhysics? player;
    public int attemptStartStep;
    public Text? gapText;

    /// <summary>Player's time minus the best attempt's time at the same place; null before it is known.</summary>
    public float? GapSeconds { get; private set; }

    int nearest;

    /// <summary>Builds the ghost of <paramref name="car"/>'s look following <paramref name="bestAttempt"/>.</summary>
    public static GhostCar Create(CarPhysics car, DriveRecording bestAttempt, DriveRecorder rec)
    {
        var root = new GameObject("Ghost");
        var ghost = root.AddComponent<GhostCar>();
        ghost.best = bestAttempt;
        ghost.recorder = rec;
        ghost.player = car;
        ghost.attemptStartStep = rec.StepIndex;
        ghost.nearest = bestAttempt.AttemptStartStep / DriveRecording.PoseEvery;
        var look = Material.Standard(Tint, 0.6f);
        CarLookCopy.Into(root, car, (copy, part) => { copy.mesh = part.mesh; copy.material = look; copy.castShadows = false; });
        var canvas = UiBuilder.Canvas("GhostGap", 5);
        ghost.gapText = UiBuilder.Label(canvas, "", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(260f, 44f), 34f, TextAnchor.MiddleCenter);
        ghost.gapText.GameObject.SetActive(false);
        canvas.GameObject.Transform.SetParent(root.Transform);
        ghost.Place();
        return ghost;
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (best is null || recorder is null || best.Poses.Count == 0) return;
        int steps = recorder.StepIndex - attemptStartStep;
        float at = (best.AttemptStartStep + steps) / (float)DriveRecording.PoseEvery;
        int i = Math.Clamp((int)MathF.Floor(at), 0, best.Poses.Count - 1);
        int j = Math.Min(i + 1, best.Poses.Count - 1);
        float f = Math.Clamp(at - i, 0f, 1f);
        var a = best.Poses[i];
        var b = best.Poses[j];
        Transform.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f));
        Gap(steps);
    }

    // The best attempt's pose nearest the player, searched near the last one found, gives the time
    // the best attempt reached this place.
    void Gap(int steps)
    {
        if (player is null || best is null) return;
        var p = player.Transform.Position;
        int first = best.AttemptStartStep / DriveRecording.PoseEvery;
        int lo = Math.Max(first, nearest - 30), hi = Math.Min(best.Poses.Count - 1, nearest + 30);
        float bestD = float.MaxValue;
        for (int k = lo; k <= hi; k++)
        {
            float d = Vector3.DistanceSquared(best.Poses[k].Position, p);
            if (d < bestD) { bestD = d; nearest = k; }
        }
        float ghostSeconds = (nearest * DriveRecording.PoseEvery - best.AttemptStartStep) * 0.02f;
        GapSeconds = steps * 0.02f - ghostSeconds;
        if (gapText is null) return;
        bool show = steps > 0 && bestD < 30f * 30f;
        if (gapText.GameObject.ActiveSelf != show) gapText.GameObject.SetActive(show);
        if (!show) return;
        float g = GapSeconds.Value;
        gapText.text = (g <= 0f ? "−" : "+") + MathF.Abs(g).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        gapText.color = g <= 0f ? new ColorF(0.4f, 1f, 0.5f) : new ColorF(1f, 0.45f, 0.4f);
    }
}

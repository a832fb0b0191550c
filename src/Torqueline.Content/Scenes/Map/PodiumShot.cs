using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// The finish show's camera move: while the animator's "Start" flag is up the camera swings from a
/// high wide view of the podium down to a close one in front of the winners, then holds.
/// </summary>
public sealed class PodiumShot : Component
{
    public const float MoveSeconds = 5f;

    public Animator? animator;
    /// <summary>The podium places, best first; the cars face along their forward.</summary>
    public Transform[] places = [];
    /// <summary>The confetti over the podium, started with the show and stopped after it.</summary>
    public Torqueline.Game.Modes.Performance.ParticalPlay? effect;
    public float t;
    bool running;

    protected override void LateUpdate()
    {
        if (animator is null || places.Length == 0) return;
        bool on = animator.GetBool("Start");
        if (on != running && effect is not null)
        {
            if (on) effect.particalStart = true; else effect.particalStop = true;
        }
        running = on;
        if (!on) { t = 0f; return; }
        t = MathF.Min(MoveSeconds, t + Time.DeltaTime);
        var (from, to, look) = Path();
        float x = t / MoveSeconds, k = x * x * (3f - 2f * x);
        Transform.Position = Vector3.Lerp(from, to, k);
        Transform.LookAt(look);
    }

    // The show ends by switching this camera off, maybe before the flag drops.
    protected override void OnDisable()
    {
        if (running && effect is not null) effect.particalStop = true;
        running = false;
        t = 0f;
    }

    /// <summary>Where the move starts and ends, and the point it looks at: the middle of the podium, a little above the cars.</summary>
    public (Vector3 from, Vector3 to, Vector3 look) Path()
    {
        var centre = Vector3.Zero;
        foreach (var p in places) centre += p.Position;
        centre /= places.Length;
        var front = places[0].Forward;
        var side = Vector3.Cross(Vector3.UnitY, front);
        float spread = places.Length > 1 ? Vector3.Distance(places[0].Position, places[^1].Position) : 6f;
        var look = centre + Vector3.UnitY * 1f;
        var from = centre + front * (18f + spread) + side * (10f + spread * 0.5f) + Vector3.UnitY * 14f;
        var to = centre + front * (9f + spread * 0.6f) + Vector3.UnitY * 3f;
        return (from, to, look);
    }
}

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

    /// <summary>
    /// Where the move starts and ends, and the point it looks at: the three best places (the raised
    /// ones), a little above the cars. It ends close and high enough to look over what stands in
    /// front of a podium (a street tree, a lamp); framing all ten places put it 25 m out, low, behind them.
    /// </summary>
    public (Vector3 from, Vector3 to, Vector3 look) Path()
    {
        int n = Math.Min(3, places.Length);
        var centre = Vector3.Zero;
        for (int i = 0; i < n; i++) centre += places[i].Position;
        centre /= n;
        var front = places[0].Forward;
        var side = Vector3.Cross(Vector3.UnitY, front);
        float spread = n > 2 ? Vector3.Distance(places[1].Position, places[2].Position) : 6f;
        var look = centre + Vector3.UnitY * 0.8f;
        var from = centre + front * (14f + spread) + side * (8f + spread * 0.5f) + Vector3.UnitY * 12f;
        // A little to the side: a lamp at the podium's front edge would otherwise stand on the middle line.
        var to = centre + front * (5f + spread * 0.35f) + side * (spread * 0.3f) + Vector3.UnitY * 4.2f;
        return (from, to, look);
    }
}

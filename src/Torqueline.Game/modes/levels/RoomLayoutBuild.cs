using Torqueline.Engine.Core;
using Torqueline.Game.Online;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Modes.Levels;

/// <summary>
/// Builds the room's layout under its loader once all of it has arrived. A damaged copy is refused
/// at once; one still missing parts after <see cref="WaitSeconds"/> is refused as incomplete.
/// </summary>
public sealed class RoomLayoutBuild : Component
{
    public const float WaitSeconds = 8f;

    public Func<RoomLayout.Received>? source;
    float waited;

    /// <summary>True once the layout is built, refused or known to be absent.</summary>
    public bool Done { get; private set; }

    protected override void Update()
    {
        if (Done || source is null) return;
        var got = source();
        waited += Time.UnscaledDeltaTime;
        switch (got.Status)
        {
            case RoomLayout.Status.Ok:
                var loader = GetComponent<LevelLoader>()!;
                int placed = loader.CreateLevel(got.Text);
                // The digest of what stands here, written back as text: equal on every member's machine.
                Log.Info($"Layout built with {placed} probes from the room ({RoomLayout.Digest(loader.CurrentLayout())})");
                Done = true;
                break;
            case RoomLayout.Status.Damaged:
                Refuse(RoomLayout.Damaged, got.Reason);
                break;
            case RoomLayout.Status.Incomplete when waited >= WaitSeconds:
                Refuse(RoomLayout.Incomplete, got.Reason);
                break;
            // A room without a layout: nothing to build once its table has surely arrived.
            case RoomLayout.Status.None when waited >= WaitSeconds:
                Done = true;
                break;
        }
    }

    void Refuse(string message, string reason)
    {
        Log.Warning($"Room layout refused: {reason}");
        ToastPanel.Show(LayoutPlay.ToastTitle, message);
        Done = true;
    }
}

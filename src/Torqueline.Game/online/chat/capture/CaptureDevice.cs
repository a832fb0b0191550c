namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>A capture device as the sound system names it: <see cref="Id"/> to open it, <see cref="Name"/> to show.</summary>
public sealed record CaptureDevice(string Id, string Name);

namespace Torqueline.Net.Wire;

/// <summary>A message that breaks the wire format; its sender is disconnected.</summary>
public sealed class ProtocolException(string message) : Exception(message);

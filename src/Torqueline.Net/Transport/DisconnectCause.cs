namespace Torqueline.Net.Transport;

/// <summary>Why a client lost its connection.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>This client asked for it.</summary>
    ClientRequest,
    /// <summary>The server closed the connection (the reason text says why).</summary>
    ServerClosed,
    /// <summary>The server refused the connection key (another game version, or not our service).</summary>
    Refused,
    /// <summary>No answer in time, or the server could not be reached.</summary>
    Timeout,
    NetworkError,
}

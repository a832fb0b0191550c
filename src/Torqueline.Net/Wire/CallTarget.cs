namespace Torqueline.Net.Wire;

/// <summary>Who receives a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every client; the sender runs it at once.</summary>
    All = 0,
    /// <summary>Every client, and stored for players who join later until the object goes away.</summary>
    AllBuffered = 1,
    /// <summary>The master client only.</summary>
    MasterClient = 2,
    /// <summary>Everyone but the sender.</summary>
    Others = 3,
}

namespace Torqueline.Net.Transport;

public enum Delivery : byte
{
    /// <summary>Arrives once, in order.</summary>
    Reliable,
    /// <summary>May be lost; used for poses, where only the newest matters.</summary>
    Unreliable,
}

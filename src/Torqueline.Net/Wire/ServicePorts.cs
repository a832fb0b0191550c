namespace Torqueline.Net.Wire;

/// <summary>Where clients and the service meet when nothing else is configured.</summary>
public static class ServicePorts
{
    /// <summary>The room service's port; chat listens on the next one.</summary>
    public const int Default = 5055;
}

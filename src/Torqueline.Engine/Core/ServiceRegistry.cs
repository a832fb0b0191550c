/*
 * Maps each type argument to one object, so a service is found only under the exact type it was
 * set with, not under its other base types or interfaces.
 */
namespace Torqueline.Engine.Core;

/// <summary>Engine-layer services of one world (physics, input, audio), looked up by type.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    public bool Remove<T>() where T : class => services.Remove(typeof(T));

    internal void DisposeAll()
    {
        // One object may be registered under several types; Distinct disposes it once, and a
        // failing Dispose does not keep the rest from running.
        foreach (var s in services.Values.Distinct())
        {
            try { (s as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
        services.Clear();
    }
}

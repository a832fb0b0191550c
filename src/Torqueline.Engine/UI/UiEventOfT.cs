/*
 * Passes one value to its listeners in the order they were added.
 */
namespace Torqueline.Engine.UI;

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        // The copy fixes who is called: a listener removed midway still gets this value.
        foreach (var l in listeners.ToArray())
        {
            // Caught per listener, so one failure does not stop the others.
            try { l(value); }
            catch (Exception e) { Core.Log.Exception(e); }
        }
    }
}

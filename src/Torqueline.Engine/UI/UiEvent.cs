/*
 * Calls its listeners synchronously, in the order they were added.
 */
namespace Torqueline.Engine.UI;

/// <summary>A list of listeners a widget calls (buttons, value changes).</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Loops over a copy, because a listener may add or remove listeners during the call.
        foreach (var l in listeners.ToArray())
        {
            // A failing listener is logged and the rest still run.
            try { l(); }
            catch (Exception e) { Core.Log.Exception(e); }
        }
    }
}

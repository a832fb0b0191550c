namespace Torqueline.Engine.Storage;

/// <summary>
/// The values a batch replaced, so a batch that fails can put them back. A key's first change in
/// the batch records what it held; later changes keep that first record.
/// </summary>
internal sealed class ChangeLog
{
    readonly Dictionary<string, PreferenceValue?> before = new(StringComparer.Ordinal);
    public bool Active { get; private set; }

    public void Begin()
    {
        if (Active) throw new InvalidOperationException("A batch is already open");
        before.Clear();
        Active = true;
    }

    public void Note(string key, Dictionary<string, PreferenceValue> values)
    {
        if (!Active || before.ContainsKey(key)) return;
        before[key] = values.TryGetValue(key, out var v) ? v : null;
    }

    public void NoteAll(Dictionary<string, PreferenceValue> values)
    {
        foreach (var key in values.Keys) Note(key, values);
    }

    /// <summary>Puts back the recorded values; returns the keys it touched.</summary>
    public IEnumerable<string> Undo(Dictionary<string, PreferenceValue> values)
    {
        foreach (var (key, v) in before)
        {
            if (v is { } old) values[key] = old;
            else values.Remove(key);
        }
        return before.Keys;
    }

    public void End()
    {
        before.Clear();
        Active = false;
    }
}

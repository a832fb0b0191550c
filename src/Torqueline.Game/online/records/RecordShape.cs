namespace Torqueline.Game.Online.Records;

/// <summary>A record class as it travels: its fixed class name and its members in order.</summary>
public sealed class RecordShape<T>(string className, IReadOnlyList<RecordMember<T>> members)
{
    public string ClassName { get; } = className;
    public IReadOnlyList<RecordMember<T>> Members { get; } = members;

    public static RecordMember<T> Member(string name, MemberKind kind, Func<T, object?> get, Action<T, object?> set) => new(name, kind, get, set);
}

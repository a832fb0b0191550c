namespace Torqueline.Game.Online.Records;

/// <summary>One member of a record: its name on the wire, its type, and how to read and set it on the object.</summary>
public sealed record RecordMember<T>(string Name, MemberKind Kind, Func<T, object?> Get, Action<T, object?> Set);

using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Torqueline.RecordReference;

// Writes each sample record with the .NET binary formatter into the folder given (one NAME.bin a sample),
// under the fixed class and library names the game writes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Torqueline.RecordReference -- FOLDER");
    return 64;
}
Directory.CreateDirectory(args[0]);
var formatter = new BinaryFormatter { Binder = new FixedNames() };
foreach (var name in RecordSamples.Names)
{
    using var buffer = new MemoryStream();
    formatter.Serialize(buffer, RecordSamples.Create(name));
    var path = Path.Combine(args[0], name + ".bin");
    File.WriteAllBytes(path, buffer.ToArray());
    Console.WriteLine($"{name}: {buffer.Length} bytes");
}
return 0;

/// <summary>Writes every record class by its bare name in the one shared library.</summary>
sealed class FixedNames : SerializationBinder
{
    public override Type? BindToType(string assemblyName, string typeName) => null;

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = "Torqueline.Records";
        typeName = serializedType.Name;
    }
}

/*
 * Exports translation keys to text files or imports translated texts into the table, as a
 * command-line step. Run parses the arguments, settles on a table file and loads it, then either
 * writes the chunks made by LocalizationData.WriteData or feeds the import files to ReadData and
 * saves the table. Failures it detects itself are reported on the error writer with exit code 64
 * for bad arguments, 65 for an unusable table and 66 for a missing file; success returns 0.
 */
using Torqueline.Engine.Content;

namespace Torqueline.Game.Menu;

/// <summary>
/// The authoring command line: export the table's keys for translation, or import translated texts
/// back into the table file. Runs before any window opens.
/// </summary>
public static class LocalizationCommand
{
    public const string ExportSwitch = "--loc-export";
    public const string ImportSwitch = "--loc-import";
    public const string TableSwitch = "--loc-table";
    public const string MaxSwitch = "--loc-max";

    // The authored table, when run from the repository root; otherwise the shipped copy.
    const string AuthoredTable = "src/Torqueline.Content/Resources/LocalizationData.json";

    public const string Usage =
        "--loc-export FILE [--loc-max N]   write the table's keys, one per line, in chunks of at most N characters (FILE, or FILE-1, FILE-2 … when there are several)\n" +
        "--loc-import FILE [FILE…]         read translated texts and store them by position into the table\n" +
        "--loc-table PATH                  the table file to read and write (default: the authored table)";

    /// <summary>True when the arguments ask for an authoring operation.</summary>
    public static bool Handles(IReadOnlyList<string> args) => args.Contains(ExportSwitch) || args.Contains(ImportSwitch);

    /// <summary>Runs the operation; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? export = null, table = null;
        int? max = null;
        var imports = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // Takes the following argument as a value and moves the loop past it. At the end of
            // the list, or before another "--" switch, it returns null and consumes nothing, so
            // that switch is still parsed in its turn.
            string? Next() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (args[i])
            {
                case ExportSwitch: export = Next(); break;
                case ImportSwitch:
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) imports.Add(args[++i]);
                    break;
                case TableSwitch: table = Next(); break;
                case MaxSwitch:
                    // A missing value arrives here as null, fails to parse and is refused just
                    // like 0 or a negative number.
                    if (!int.TryParse(Next(), out var m) || m <= 0) { error.WriteLine("--loc-max needs a positive number"); return 64; }
                    max = m;
                    break;
                default: error.WriteLine($"Unknown argument '{args[i]}'\n{Usage}"); return 64;
            }
        }
        // Exactly one operation must be given: the two tests are equal both when neither is
        // present and when export and import are combined. An export switch without a file name
        // also ends here if there are no imports.
        if ((export is null) == (imports.Count == 0)) { error.WriteLine(Usage); return 64; }

        // The authored path is relative, so it is found only when the working directory is the
        // repository root.
        table ??= File.Exists(AuthoredTable) ? AuthoredTable : Resources.Locate(LocalizationData.ResourcePath);
        if (table is null || !File.Exists(table)) { error.WriteLine("No translation table found; give one with --loc-table"); return 66; }

        LocalizationData? data;
        try { data = System.Text.Json.JsonSerializer.Deserialize<LocalizationData>(File.ReadAllText(table), Resources.JsonOptions); }
        catch (System.Text.Json.JsonException e) { error.WriteLine($"{table} is not a valid table: {e.Message}"); return 65; }
        if (data is null) { error.WriteLine($"{table} is empty"); return 65; }

        if (export is not null)
        {
            if (max is not null) data.MaxCharacter = max.Value;
            data.WriteData();
            // WriteData starts with one empty chunk, so even a table without rows yields one file.
            var files = ChunkFiles(export, data.writeData.Count);
            for (int c = 0; c < files.Count; c++)
            {
                File.WriteAllText(files[c], data.writeData[c]);
                output.WriteLine($"{files[c]}: {data.writeData[c].Count(ch => ch == '\n')} keys");
            }
            return 0;
        }

        var texts = new List<string>();
        // File order matters: ReadData numbers the texts of each language across all files, so if
        // the first file ends at position 99, the second continues at 100.
        foreach (var f in imports)
        {
            if (!File.Exists(f)) { error.WriteLine($"No file '{f}'"); return 66; }
            texts.Add(File.ReadAllText(f));
        }
        data.readData = texts.ToArray();
        data.ReadData();
        // Writing beside the table and then moving over it keeps the old table whole if the write
        // fails.
        var tmp = table + ".tmp";
        File.WriteAllText(tmp, data.ToJson());
        File.Move(tmp, table, overwrite: true);
        // The count covers all texts read, including those ReadData did not store because their
        // language or position has no place in the table.
        output.WriteLine($"{data.languageData.Count} texts read; table written to {table}");
        return 0;
    }

    /// <summary>One file for one chunk; numbered files (name-1.ext …) for several.</summary>
    internal static List<string> ChunkFiles(string file, int chunks)
    {
        if (chunks <= 1) return new List<string> { file };
        var dir = Path.GetDirectoryName(file) ?? "";
        var name = Path.GetFileNameWithoutExtension(file);
        var ext = Path.GetExtension(file);
        // With three chunks, "out/keys.txt" becomes keys-1.txt, keys-2.txt and keys-3.txt in the
        // same folder.
        return Enumerable.Range(1, chunks).Select(n => Path.Combine(dir, $"{name}-{n}{ext}")).ToList();
    }
}

using Torqueline.Game.Profile;
using System.Text;
using System.Text.Json;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Menu;

/// <summary>
/// The translation table (catalogue "LocalizationData"), plus the authoring state used to export
/// keys for translation in chunks and to import translated texts back by position.
/// </summary>
[Serializable]
public sealed class LocalizationData
{
    public const string ResourcePath = "LocalizationData";

    /// <summary>Font file name given to text widgets that have none.</summary>
    public string defaultFont = "";
    public List<LocaData> locaDatas = new();

    public int MaxCharacter = 4000;
    public int CurrentCharacter;
    public List<string> writeData = new();
    public string[] readData = Array.Empty<string>();
    public List<LocalizationLanguageData> languageData = new();

    /// <summary>The shipped table, or null when it is missing.</summary>
    public static LocalizationData? Load() => Resources.Load<LocalizationData>(ResourcePath);

    /// <summary>Export: the keys in table order, one per line, split into chunks of at most <see cref="MaxCharacter"/> characters.</summary>
    public void WriteData()
    {
        writeData = new List<string> { "" };
        CurrentCharacter = 0;
        int count = 0;
        foreach (var row in locaDatas)
        {
            var key = row.Key ?? "";
            // A key longer than a whole chunk still gets a chunk of its own.
            if (CurrentCharacter + key.Length + 1 > MaxCharacter && CurrentCharacter > 0)
            {
                writeData.Add("");
                CurrentCharacter = 0;
            }
            writeData[^1] += key + "\n";
            CurrentCharacter += key.Length + 1;
            count++;
        }
        Log.Info("KeyWrite = " + count);
    }

    /// <summary>Import: reads the translated blocks of <see cref="readData"/> and stores them by position.</summary>
    public void ReadData()
    {
        var pieces = new List<string>();
        foreach (var s in readData ?? Array.Empty<string>())
            pieces.AddRange((s ?? "").Split('"'));

        languageData = new List<LocalizationLanguageData>();
        var perCode = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] != "symbol" || i + 6 >= pieces.Count) continue;
            var code = pieces[i + 2];
            var block = pieces[i + 6].Replace("\\n", ":");
            foreach (var part in block.Split(':'))
            {
                if (part.Length == 0) continue;
                perCode.TryGetValue(code, out int n);
                languageData.Add(new LocalizationLanguageData(code, part, n));
                perCode[code] = n + 1;
            }
        }

        foreach (var entry in languageData)
        {
            var column = ImportColumn(entry.key);
            if (column is null)
            {
                Log.Info("KeyEklenemedi Dill =" + entry.key + "Key =" + entry.text);
                continue;
            }
            if (entry.index < 0 || entry.index >= locaDatas.Count) continue;
            locaDatas[entry.index].Set(column.Value, entry.text);
        }
    }

    // Only these columns come back from translation; English is the source and Turkish is not imported.
    static Enums.Language? ImportColumn(string code) => code switch
    {
        "ar" => Enums.Language.Ar,
        "de" => Enums.Language.De,
        "ko" => Enums.Language.Ko,
        "it" => Enums.Language.It,
        "es" => Enums.Language.Es,
        "pt" => Enums.Language.Pt,
        "fr" => Enums.Language.Fr,
        "ja" => Enums.Language.Ja,
        "ru" => Enums.Language.Ru,
        _ => null,
    };

    /// <summary>Every key of the table, in table order.</summary>
    public IReadOnlyList<string> AllKeys() => locaDatas.Select(r => r.Key).ToList();

    /// <summary>Every key and every translated cell, so a font can be made to cover them.</summary>
    public IEnumerable<string> AllTexts()
    {
        foreach (var row in locaDatas)
        {
            yield return row.Key;
            foreach (var cell in row.Cells()) yield return cell;
        }
    }

    /// <summary>Every distinct codepoint used by <see cref="AllTexts"/>, ascending.</summary>
    public IReadOnlyList<int> AllCodepoints()
    {
        var set = new SortedSet<int>();
        foreach (var text in AllTexts())
            foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
        return set.ToList();
    }

    /// <summary>The table as the JSON the catalogue file holds (authoring state left out).</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"defaultFont\": ").Append(JsonSerializer.Serialize(defaultFont, CompactJson)).Append(",\n  \"locaDatas\": [\n");
        for (int i = 0; i < locaDatas.Count; i++)
        {
            sb.Append("    ").Append(JsonSerializer.Serialize(locaDatas[i], CompactJson));
            sb.Append(i + 1 < locaDatas.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    static readonly JsonSerializerOptions CompactJson = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}

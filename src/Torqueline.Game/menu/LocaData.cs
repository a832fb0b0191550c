using Torqueline.Game.Profile;
namespace Torqueline.Game.Menu;

/// <summary>One row of the translation table: the key (the English source text) and one text per language.</summary>
[Serializable]
public sealed class LocaData
{
    public string Key = "";
    public string En = "";
    public string Tr = "";
    public string Ru = "";
    public string Ja = "";
    public string Fr = "";
    public string Pt = "";
    public string Es = "";
    public string Ko = "";
    public string De = "";
    public string Ar = "";
    public string It = "";

    public LocaData() { }

    public LocaData(string key, string en, string tr, string ru, string ja, string fr, string pt, string es, string ko, string de, string ar, string it)
    {
        Key = key; En = en; Tr = tr; Ru = ru; Ja = ja; Fr = fr; Pt = pt; Es = es; Ko = ko; De = de; Ar = ar; It = it;
    }

    /// <summary>The cell of <paramref name="language"/>; null for a value outside the eleven columns.</summary>
    public string? Get(Enums.Language language) => language switch
    {
        Enums.Language.En => En ?? "",
        Enums.Language.Tr => Tr ?? "",
        Enums.Language.Ru => Ru ?? "",
        Enums.Language.Ja => Ja ?? "",
        Enums.Language.Fr => Fr ?? "",
        Enums.Language.Pt => Pt ?? "",
        Enums.Language.Es => Es ?? "",
        Enums.Language.Ko => Ko ?? "",
        Enums.Language.De => De ?? "",
        Enums.Language.Ar => Ar ?? "",
        Enums.Language.It => It ?? "",
        _ => null,
    };

    /// <summary>Writes the cell of <paramref name="language"/>; false for a value outside the eleven columns.</summary>
    public bool Set(Enums.Language language, string text)
    {
        switch (language)
        {
            case Enums.Language.En: En = text; break;
            case Enums.Language.Tr: Tr = text; break;
            case Enums.Language.Ru: Ru = text; break;
            case Enums.Language.Ja: Ja = text; break;
            case Enums.Language.Fr: Fr = text; break;
            case Enums.Language.Pt: Pt = text; break;
            case Enums.Language.Es: Es = text; break;
            case Enums.Language.Ko: Ko = text; break;
            case Enums.Language.De: De = text; break;
            case Enums.Language.Ar: Ar = text; break;
            case Enums.Language.It: It = text; break;
            default: return false;
        }
        return true;
    }

    /// <summary>The eleven cells in column order.</summary>
    public IEnumerable<string> Cells()
    {
        foreach (var language in Enum.GetValues<Enums.Language>()) yield return Get(language) ?? "";
    }
}

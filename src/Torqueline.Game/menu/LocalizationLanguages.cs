namespace Torqueline.Game.Menu;

/// <summary>Language codes and the default language from the system locale.</summary>
public static class LocalizationLanguages
{
    /// <summary>The language for a POSIX locale name such as "tr_TR.UTF-8"; any language not in the table gives English.</summary>
    public static Enums.Language FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return Enums.Language.En;
        var code = locale.Split('_', '-', '.', '@')[0].ToLowerInvariant();
        return code switch
        {
            "ar" => Enums.Language.Ar,
            "fr" => Enums.Language.Fr,
            "de" => Enums.Language.De,
            "it" => Enums.Language.It,
            "ja" => Enums.Language.Ja,
            "ko" => Enums.Language.Ko,
            "pt" => Enums.Language.Pt,
            "ru" => Enums.Language.Ru,
            "es" => Enums.Language.Es,
            "tr" => Enums.Language.Tr,
            _ => Enums.Language.En,
        };
    }

    /// <summary>The system language: LC_ALL, then LC_MESSAGES, then LANG, as the C library reads them.</summary>
    public static Enums.Language FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getVariable(name);
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return Enums.Language.En;
    }
}

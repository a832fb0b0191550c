namespace Torqueline.Game.Menu;

/// <summary>One imported translation: the language code, the text and its row in the table.</summary>
[Serializable]
public sealed class LocalizationLanguageData
{
    public string key = "";
    public string text = "";
    public int index;

    public LocalizationLanguageData() { }

    public LocalizationLanguageData(string key, string text, int index)
    {
        this.key = key;
        this.text = text;
        this.index = index;
    }
}

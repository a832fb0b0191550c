using System.Text;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Text;

/// <summary>
/// Prepares Arabic text for a renderer that draws one glyph after another from left to right:
/// letters take their contextual presentation forms (isolated, initial, medial, final), lam-alef
/// pairs become one ligature, and each line is put into visual order (right to left, with runs of
/// Latin text and numbers kept reading left to right). Text without Arabic comes back unchanged.
/// </summary>
public static class ArabicShaper
{
    // Presentation forms per letter: isolated, final, initial, medial. Right-joining letters have no
    // initial or medial form (0 there), so they never join to the letter after them.
    static readonly Dictionary<char, (char iso, char fin, char ini, char med)> forms = BuildForms();

    const char Lam = '\u0644';
    const char Tatweel = '\u0640';

    static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        void Dual(char letter, int first) => d[letter] = ((char)first, (char)(first + 1), (char)(first + 2), (char)(first + 3));
        void Right(char letter, int first) => d[letter] = ((char)first, (char)(first + 1), '\0', '\0');

        d['\u0621'] = ('\uFE80', '\0', '\0', '\0'); // hamza joins with nothing
        Right('\u0622', 0xFE81); Right('\u0623', 0xFE83); Right('\u0624', 0xFE85); Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89); Right('\u0627', 0xFE8D); Dual('\u0628', 0xFE8F); Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95); Dual('\u062B', 0xFE99); Dual('\u062C', 0xFE9D); Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5); Right('\u062F', 0xFEA9); Right('\u0630', 0xFEAB); Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF); Dual('\u0633', 0xFEB1); Dual('\u0634', 0xFEB5); Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD); Dual('\u0637', 0xFEC1); Dual('\u0638', 0xFEC5); Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD); Dual('\u0641', 0xFED1); Dual('\u0642', 0xFED5); Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD); Dual('\u0645', 0xFEE1); Dual('\u0646', 0xFEE5); Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED); Right('\u0649', 0xFEEF); Dual('\u064A', 0xFEF1);
        // Letters of Persian and Urdu words that turn up in names.
        Right('\u0671', 0xFB50); Dual('\u067E', 0xFB56); Dual('\u0686', 0xFB7A); Right('\u0698', 0xFB8A);
        Dual('\u06A9', 0xFB8E); Dual('\u06AF', 0xFB92); Dual('\u06CC', 0xFBFC);
        return d;
    }

    // Lam followed by an alef: isolated and final ligature.
    static (char iso, char fin)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'),
        '\u0623' => ('\uFEF7', '\uFEF8'),
        '\u0625' => ('\uFEF9', '\uFEFA'),
        '\u0627' => ('\uFEFB', '\uFEFC'),
        _ => null,
    };

    /// <summary>Shaped and in visual order, line by line; the hook text widgets call before drawing.</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text) || !HasRightToLeft(text)) return text;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ToVisualOrder(Join(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>True when the text holds Arabic letters or presentation forms.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var c in text)
            if (IsRightToLeft(c)) return true;
        return false;
    }

    /// <summary>
    /// One line shaped and in visual order, with the drawn position of every logical character;
    /// a line without Arabic comes back unchanged.
    /// </summary>
    public static ShapedLine ShapeLine(string line)
    {
        if (string.IsNullOrEmpty(line) || !HasRightToLeft(line)) return ShapedLine.Unchanged(line ?? "");
        var joinedOf = new int[line.Length];
        var joined = Join(line, joinedOf);
        var visual = Order(joined, out var visualOf, out var levels, out bool rtl);
        var map = new int[line.Length];
        var rightToLeft = new bool[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            map[i] = visualOf[joinedOf[i]];
            rightToLeft[i] = levels[joinedOf[i]] % 2 == 1;
        }
        return new ShapedLine(visual, map, rightToLeft, rtl);
    }

    /// <summary>Contextual forms and lam-alef ligatures, still in logical order.</summary>
    public static string Join(string text) => Join(text, null);

    // joinedOf, when given, receives for each character of text its index in the result.
    static string Join(string text, int[]? joinedOf)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (joinedOf is not null) joinedOf[i] = sb.Length;
            if (!forms.TryGetValue(c, out var f))
            {
                sb.Append(c);
                continue;
            }
            bool joinsPrevious = JoinsToNext(Previous(text, i));
            int next = NextIndex(text, i);

            if (c == Lam && next >= 0 && LamAlef(text[next]) is { } lig)
            {
                sb.Append(joinsPrevious ? lig.fin : lig.iso);
                if (joinedOf is not null) joinedOf[next] = sb.Length - 1;
                // Marks between lam and alef stay, after the ligature.
                for (int k = i + 1; k < next; k++)
                {
                    if (joinedOf is not null) joinedOf[k] = sb.Length;
                    sb.Append(text[k]);
                }
                i = next;
                continue;
            }

            bool joinsNext = f.ini != '\0' && next >= 0 && JoinsToPrevious(text[next]);
            char shaped = (joinsPrevious && f.fin != '\0', joinsNext) switch
            {
                (true, true) => f.med,
                (true, false) => f.fin,
                (false, true) => f.ini,
                _ => f.iso,
            };
            sb.Append(shaped);
        }
        return sb.ToString();
    }

    static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    // The nearest non-mark character before i, or '\0'.
    static char Previous(string text, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (!IsTransparent(text[k])) return text[k];
        return '\0';
    }

    static int NextIndex(string text, int i)
    {
        for (int k = i + 1; k < text.Length; k++)
            if (!IsTransparent(text[k])) return k;
        return -1;
    }

    static bool JoinsToNext(char c) => c == Tatweel || (forms.TryGetValue(c, out var f) && f.ini != '\0');

    static bool JoinsToPrevious(char c) => c == Tatweel || (forms.TryGetValue(c, out var f) && f.fin != '\0');

    enum Kind { Right, Left, Number, Neutral }

    static Kind Classify(char c)
    {
        if (IsRightToLeft(c)) return Kind.Right;
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Kind.Number;
        if (char.IsLetter(c)) return Kind.Left;
        return Kind.Neutral;
    }

    static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' and not (>= '\u0660' and <= '\u0669') and not (>= '\u06F0' and <= '\u06F9')
        or >= '\uFB1D' and <= '\uFDFF'
        or >= '\uFE70' and <= '\uFEFE';

    // Separators that stay inside a number: 1,000  12:30  3.5  1/2  10-20
    static bool IsNumberSeparator(char c) => c is '.' or ',' or ':' or '/' or '+' or '-' or '\u066B' or '\u066C';

    /// <summary>
    /// Visual order of one line, by the resolved levels of the bidirectional rules for text without
    /// explicit embeddings: the line reads right to left when its first strong letter is Arabic;
    /// Latin words and numbers keep reading left to right inside it.
    /// </summary>
    public static string ToVisualOrder(string line) => line.Length == 0 ? line : Order(line, out _, out _, out _);

    // A letter's marks, and the second half of a surrogate pair, move with it.
    static bool Follows(string line, int i) =>
        i > 0 && (IsTransparent(line[i]) || char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i - 1]));

    // visualOf[i]: where character i of line is drawn; levels[i]: its resolved level (odd reads right to left).
    static string Order(string line, out int[] visualOf, out int[] levels, out bool rtl)
    {
        int n = line.Length;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++)
            kinds[i] = Follows(line, i) ? kinds[i - 1] : Classify(line[i]);
        for (int i = 1; i + 1 < n; i++)
            if (kinds[i] == Kind.Neutral && IsNumberSeparator(line[i]) && kinds[i - 1] == Kind.Number && kinds[i + 1] == Kind.Number)
                kinds[i] = Kind.Number;
        for (int i = 0; i < n; i++)
            if (line[i] == '%' && ((i > 0 && kinds[i - 1] == Kind.Number) || (i + 1 < n && kinds[i + 1] == Kind.Number)))
                kinds[i] = Kind.Number;

        rtl = false;
        foreach (var k in kinds)
            if (k is Kind.Right or Kind.Left) { rtl = k == Kind.Right; break; }

        // A number after Latin text (or at the start of a left-to-right line) is Latin text.
        var last = rtl ? Kind.Right : Kind.Left;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.Right or Kind.Left) last = kinds[i];
            else if (kinds[i] == Kind.Number && last == Kind.Left) kinds[i] = Kind.Left;
        }

        // Neutrals take the direction of both neighbours when they agree (numbers count as
        // right-to-left here), else the line's.
        levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Neutral) { levels[i] = Level(kinds[i], rtl); continue; }
            int j = i;
            while (j < n && kinds[j] == Kind.Neutral) j++;
            bool before = i > 0 ? kinds[i - 1] != Kind.Left : rtl;
            bool after = j < n ? kinds[j] != Kind.Left : rtl;
            int level = before == after ? Level(before ? Kind.Right : Kind.Left, rtl) : (rtl ? 1 : 0);
            for (int k = i; k < j; k++) levels[k] = level;
            i = j - 1;
        }

        // Clusters (a letter and its marks) are reversed as units, from the highest level down.
        var clusters = new List<(int start, int end)>();
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            while (j < n && Follows(line, j)) j++;
            clusters.Add((i, j));
            i = j;
        }
        int max = levels.Max();
        for (int level = max; level >= 1; level--)
        {
            for (int a = 0; a < clusters.Count;)
            {
                if (levels[clusters[a].start] < level) { a++; continue; }
                int b = a;
                while (b < clusters.Count && levels[clusters[b].start] >= level) b++;
                clusters.Reverse(a, b - a);
                a = b;
            }
        }

        var sb = new StringBuilder(n);
        visualOf = new int[n];
        foreach (var (start, end) in clusters)
        {
            for (int k = start; k < end; k++) visualOf[k] = sb.Length + k - start;
            char c = line[start];
            sb.Append(levels[start] % 2 == 1 ? Mirror(c) : c);
            sb.Append(line, start + 1, end - start - 1);
        }
        return sb.ToString();
    }

    static int Level(Kind k, bool rtl) => k switch
    {
        Kind.Right => 1,
        Kind.Left => rtl ? 2 : 0,
        _ => 2, // numbers inside right-to-left text
    };

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}

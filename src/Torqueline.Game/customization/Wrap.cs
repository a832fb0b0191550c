/*
 * Steps zero-based indexes round at both ends of a list and formats them for display counting from
 * one.
 */
using System.Globalization;

namespace Torqueline.Game.Customization;

/// <summary>Index stepping of the style and sound lists.</summary>
public static class Wrap
{
    public static int Next(int index, int length) => length <= 0 ? 0 : index + 1 > length - 1 ? 0 : index + 1;

    /// <summary>
    /// With length 3, index 0 goes back to 2; an empty list gives 0.
    /// </summary>
    public static int Back(int index, int length) => length <= 0 ? 0 : index - 1 < 0 ? length - 1 : index - 1;

    public static string Label(int index, int length) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + length.ToString(CultureInfo.InvariantCulture);
}

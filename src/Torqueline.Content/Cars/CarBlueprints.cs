/*
 * Keeps the fixed table of car specifications and looks them up by name. The table is built once,
 * when the type is initialised, and its rows are shared by whoever reads them, which works because
 * a blueprint's properties can't be set after construction. Row values are positional and mostly
 * floats, so two swapped numbers still compile; check a new row against the column list above the
 * table. A front drive share of exactly 0 is what makes RearDrive true: the AE86 row has 0 and
 * width 1.63, giving a rear-drive car with a track of 1.39 m.
 */
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Cars;

/// <summary>Every car of the showroom by its catalogue name.</summary>
public static class CarBlueprints
{
    /// <summary>
    /// Shortens the paint column, whose entries are "#" and six hex digits. It runs while the table
    /// is being initialised, so it must not rely on a static field declared below the table.
    /// </summary>
    static ColorF C(string hex) => ColorF.FromHex(hex);

    // name, style, length, width, height, wheelbase, wheel radius, kg, front drive share, power, max rpm, top km/h, gears, racing grip, paint
    public static readonly IReadOnlyList<CarBlueprint> All = new CarBlueprint[]
    {
        new("WWGOLF", BodyStyle.Hatchback, 4.26f, 1.79f, 1.45f, 2.62f, 0.32f, 1250f, 1f, 200f, 6500f, 205f, 5, 1.05f, C("#C8102E")),
        new("WWPASSAT", BodyStyle.Estate, 4.77f, 1.83f, 1.50f, 2.79f, 0.33f, 1450f, 1f, 213f, 6200f, 215f, 6, 1.05f, C("#2F4A6D")),
        new("AE86", BodyStyle.Coupe, 4.20f, 1.63f, 1.34f, 2.40f, 0.30f, 950f, 0f, 107f, 7600f, 195f, 5, 1.05f, C("#F2F2EE")),
        new("HONDACIVICTYPER", BodyStyle.Hatchback, 4.56f, 1.89f, 1.41f, 2.70f, 0.34f, 1400f, 1f, 330f, 7000f, 270f, 6, 1.15f, C("#E8E8EA")),
        new("SUBARUBRZ", BodyStyle.Coupe, 4.26f, 1.78f, 1.31f, 2.58f, 0.32f, 1270f, 0f, 190f, 7500f, 230f, 6, 1.15f, C("#1F5FBF")),
        new("MERCEDESXCLASS", BodyStyle.Pickup, 5.34f, 1.92f, 1.82f, 3.15f, 0.38f, 2200f, 0.45f, 343f, 5200f, 195f, 6, 1.0f, C("#6B6E70")),
        new("CAMARO", BodyStyle.Muscle, 4.78f, 1.90f, 1.35f, 2.81f, 0.35f, 1650f, 0f, 438f, 6500f, 285f, 6, 1.25f, C("#F2C230")),
        new("TOYOTASUPRA", BodyStyle.Sports, 4.52f, 1.81f, 1.28f, 2.55f, 0.33f, 1500f, 0f, 326f, 7000f, 275f, 6, 1.25f, C("#E35A14")),
        new("BMWM4", BodyStyle.Coupe, 4.80f, 1.89f, 1.39f, 2.86f, 0.35f, 1700f, 0f, 490f, 7200f, 290f, 8, 1.3f, C("#2E8B57")),
        new("AUDIS5", BodyStyle.Saloon, 4.76f, 1.84f, 1.39f, 2.82f, 0.34f, 1750f, 0.4f, 392f, 6500f, 255f, 7, 1.25f, C("#8A1538")),
        new("TOYOTASUPRAMK5", BodyStyle.Sports, 4.38f, 1.85f, 1.29f, 2.47f, 0.34f, 1520f, 0f, 390f, 6800f, 265f, 8, 1.3f, C("#D4D4D0")),
        new("LEXUSLC500", BodyStyle.Coupe, 4.77f, 1.92f, 1.35f, 2.87f, 0.35f, 1950f, 0f, 485f, 7100f, 270f, 10, 1.3f, C("#6A1B2A")),
        new("BMWM5", BodyStyle.Saloon, 4.98f, 1.90f, 1.47f, 2.98f, 0.36f, 1900f, 0.3f, 516f, 7000f, 305f, 8, 1.35f, C("#1C3D6E")),
        new("MERCEDESE63", BodyStyle.Saloon, 4.99f, 1.91f, 1.46f, 2.94f, 0.36f, 2000f, 0.3f, 587f, 6800f, 300f, 9, 1.35f, C("#101012")),
        new("AUDIRS6", BodyStyle.Estate, 4.99f, 1.95f, 1.46f, 2.93f, 0.36f, 2100f, 0.4f, 559f, 6800f, 305f, 8, 1.35f, C("#7C8288")),
        new("AUDIQ8", BodyStyle.Suv, 5.00f, 2.00f, 1.70f, 3.00f, 0.39f, 2300f, 0.4f, 556f, 6500f, 280f, 8, 1.3f, C("#20232A")),
        new("RRVELAR", BodyStyle.Suv, 4.80f, 1.93f, 1.67f, 2.87f, 0.38f, 2100f, 0.5f, 379f, 6200f, 250f, 8, 1.2f, C("#B8B2A6")),
        new("PORCSHEPANAMERA", BodyStyle.Saloon, 5.05f, 1.94f, 1.42f, 2.95f, 0.37f, 2100f, 0.35f, 621f, 6800f, 315f, 8, 1.4f, C("#3A5BA0")),
        new("RRPHANTOM", BodyStyle.Limousine, 5.76f, 2.02f, 1.65f, 3.55f, 0.40f, 2600f, 0f, 652f, 5500f, 250f, 8, 1.2f, C("#0E0E10")),
        new("LAMBORGHINIHURACANEVO", BodyStyle.Supercar, 4.52f, 1.93f, 1.17f, 2.62f, 0.35f, 1450f, 0.3f, 473f, 8500f, 325f, 7, 1.5f, C("#8BC34A")),
        new("FERRARILAFERRARI", BodyStyle.Supercar, 4.70f, 1.99f, 1.12f, 2.65f, 0.36f, 1300f, 0f, 640f, 9000f, 350f, 7, 1.65f, C("#D00000")),
    };

    /// <summary>
    /// Matches the whole name by ordinal comparison, case included: "AE86" finds its row, "ae86"
    /// gives null, and so does a null name.
    /// </summary>
    public static CarBlueprint? Find(string carName)
    {
        // Scans in table order and the first match wins, so a later row repeating a name could
        // never be found.
        foreach (var s in All)
            if (s.CarName == carName) return s;
        // An unknown name is an ordinary result rather than an exception, so callers have to
        // handle null.
        return null;
    }
}

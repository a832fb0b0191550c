using Torqueline.Content.Cars;

namespace Torqueline.Content;

/// <summary>Registers the templates built in code under their resource paths; the launcher calls it once at start.</summary>
public static class ContentRegistry
{
    public static void RegisterAll()
    {
        CarTemplate.RegisterAll();
        Torqueline.Game.Modes.Levels.ProbeTemplates.RegisterAll();
    }
}

namespace Torqueline.Server;

/// <summary>Runs the room and chat service on its own.</summary>
public static class ServerMain
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The room service is not built yet.");
        return 1;
    }
}

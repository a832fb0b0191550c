using Torqueline.Engine.Storage;

// prefs-writer DIR N: writes keys k0..k(N-1) one by one, printing "ack i" after each returns,
// then waits to be killed.
if (args.Length == 3 && args[0] == "prefs-writer")
{
    using var store = SqlitePreferenceStore.Open(args[1]);
    int n = int.Parse(args[2]);
    for (int i = 0; i < n; i++)
    {
        store.SetInt("k" + i, i * 7);
        store.SetString("s" + i, "välue-" + i + "-ключ");
        Console.WriteLine("ack " + i);
        Console.Out.Flush();
    }
    Console.WriteLine("done");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}
// purchase-loop DIR cars|items: buys and refunds cars, or uses and sells items, until killed.
if (args.Length == 3 && args[0] == "purchase-loop" && args[2] is "cars" or "items")
    return Torqueline.TestTools.PurchaseLoop.Run(args[1], args[2]);
// profile-writer DIR: writes a known profile through the profile store, prints its keys, exits.
if (args.Length == 2 && args[0] == "profile-writer")
    return Torqueline.TestTools.ProfileWriter.Run(args[1]);
Console.Error.WriteLine("usage: prefs-writer DIR N | profile-writer DIR | purchase-loop DIR cars|items");
return 64;

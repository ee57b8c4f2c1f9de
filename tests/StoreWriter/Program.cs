using RagBrawl.Engine.Storage;

// Writes one key to a store, says so, then waits to be killed: the durability test's child process.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: StoreWriter DATA_DIR KEY VALUE");
    return 2;
}
var store = PreferenceStore.OpenIn(args[0]);
store.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;

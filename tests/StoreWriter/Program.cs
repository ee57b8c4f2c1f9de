using RagBrawl.Engine.Storage;

// Writes to a store, says so, then waits to be killed: the durability tests' child process. With --batch the
// writes are made inside a batch that is never closed, as a migration killed half-way would leave them.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: StoreWriter DATA_DIR KEY VALUE [--batch]");
    return 2;
}
var store = PreferenceStore.OpenIn(args[0]);
int value = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
if (args.Length > 3 && args[3] == "--batch")
{
    store.BeginBatch();
    store.SetInt(args[1], value);
    store.SetInt(args[1] + "_2", value);
}
else store.SetInt(args[1], value);
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;

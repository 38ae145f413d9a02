using System.Globalization;
using Springbell.Engine;

// Usage: Springbell.Engine.StoreProbe <database path> <count> [--exit]
// Opens the preference store, sets "key<i>" = i for i = 1..count one write at a time, prints
// "written <i>" after each, then sleeps until it is killed. With --exit it prints "file <path>" (the file it
// writes, or "none" when it keeps its values in memory) and "trouble <true|false>", closes the store and exits.
if (args.Length is not (2 or 3) || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
    || (args.Length == 3 && args[2] != "--exit"))
{
    Console.Error.WriteLine("usage: Springbell.Engine.StoreProbe <database path> <count> [--exit]");
    return 2;
}

var log = new Logger();
log.AddSink(new StderrLogSink());
var store = PreferenceStore.Open(args[0], log);
Console.Out.Flush();
for (int i = 1; i <= count; i++)
{
    store.SetInt("key" + i.ToString(CultureInfo.InvariantCulture), i);
    Console.WriteLine("written " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
if (args.Length == 3)
{
    Console.WriteLine("file " + (store.Path ?? "none"));
    Console.WriteLine("trouble " + (store.SaveTrouble ? "true" : "false"));
    store.Dispose();
    return 0;
}
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;

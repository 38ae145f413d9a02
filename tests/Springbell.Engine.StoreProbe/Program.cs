using System.Globalization;
using Springbell.Engine;

// Usage: Springbell.Engine.StoreProbe <database path> <count>
// Opens the preference store, sets "key<i>" = i for i = 1..count one write at a time, prints
// "written <i>" after each, then sleeps until it is killed.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Springbell.Engine.StoreProbe <database path> <count>");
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
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;

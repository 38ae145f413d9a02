using System.Text;
using Springbell.App;

// Standard output carries the driver's answers and nothing else: in drive mode whatever else writes to
// the console goes to standard error.
Springbell.Engine.StartupTrace.Mark("main");
var utf8 = new UTF8Encoding(false);
var output = new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true, NewLine = "\n" };
var input = new StreamReader(Console.OpenStandardInput(), utf8);
if (args.Contains("--drive")) Console.SetOut(Console.Error);
return AppMain.Run(args, input, output, Console.Error);

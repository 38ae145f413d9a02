// Passes the arguments and console writers to Cli.Run, whose result becomes the exit code.
return Springbell.Package.Cli.Run(args, Console.Out, Console.Error);

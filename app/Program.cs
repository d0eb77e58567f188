// Returns the result of AppMain.Run as the process exit code.
return Kerbside.App.AppMain.Run(args, Console.Out, Console.Error);

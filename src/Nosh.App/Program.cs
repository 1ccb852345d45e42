using Nosh.App.CommandLine;

return NoshCommandLine.Run(args);

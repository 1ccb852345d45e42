/*
 * Runs the command line for the process's exit code.
 */
using Nosh.App;
using Nosh.App.CommandLine;

// Goes first: Console keeps the output it first opens.
ParentConsole.Attach();
return NoshCommandLine.Run(args);

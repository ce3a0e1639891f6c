/*
 * Parses the command line, stops at once if that already yields an exit code, and otherwise runs
 * one mode, whose result becomes the process's exit code.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Vorn.Data.Common;
using Vorn.Server.Host;
using Vorn.ServerApp;

if (ProgramCommandLine.Handle(ServerAppOptions.Command, args, Console.Out, Console.Error, "Vorn.ServerApp", out ParseResult parsed) is { } exit)
{
    return exit;
}
ServerAppOptions options = ServerAppOptions.From(parsed);
// Tested before the logger factory exists: a simulation reports to the console.
if (options.SimulateSeconds is { } seconds)
{
    return HeadlessSimulation.Run(options, seconds, Console.Out);
}
// Disposed before the process ends, so the console's queued lines are all written.
using ILoggerFactory logs = ServerLogging.Create(options.LogFormat, options.DebugLog);
return options.IsMasterServer ? MasterServerApp.Run(options, logs) : DedicatedServer.Run(options, logs);

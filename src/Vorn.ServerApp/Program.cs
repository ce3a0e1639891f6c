using System.CommandLine;
using Vorn.Data.Common;
using Vorn.ServerApp;

if (ProgramCommandLine.Handle(ServerAppOptions.Command, args, Console.Out, Console.Error, "Vorn.ServerApp", out ParseResult parsed) is { } exit)
{
    return exit;
}
ServerAppOptions options = ServerAppOptions.From(parsed);
if (options.IsMasterServer)
{
    return MasterServerApp.Run(options, Console.Out);
}
return options.SimulateSeconds is { } seconds
    ? HeadlessSimulation.Run(options, seconds, Console.Out)
    : DedicatedServer.Run(options, Console.Out);

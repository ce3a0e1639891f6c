/*
 * Turns the command line into one of three runs, master server, headless simulation or game
 * server, whose return value becomes the exit code.
 */
using Vorn.ServerApp;

ServerAppOptions? options = ServerAppOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine("Vorn.ServerApp: " + error);
    Console.Error.WriteLine(ServerAppOptions.Usage);
    return 2;
}
if (options.IsMasterServer)
{
    return MasterServerApp.Run(options, Console.Out);
}
return options.SimulateSeconds is { } seconds
    ? HeadlessSimulation.Run(options, seconds, Console.Out)
    : DedicatedServer.Run(options, Console.Out);

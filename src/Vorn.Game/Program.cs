using Vorn.Game;

GameOptions? options = GameOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
try
{
    using var game = new VornGame(options);
    game.Run();
    return 0;
}
catch (Exception ex) when (ex is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException)
{
    Console.Error.WriteLine("The game window could not be opened: " + ex.Message);
    return 1;
}
catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("A file the game needs could not be read: " + ex.Message);
    return 1;
}

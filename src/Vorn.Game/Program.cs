/*
 * Checks the command line, answers the "list" requests, then runs the game until it closes. Dialog
 * and language names are checked first, so an unknown one ends the run before the log or the game
 * is started. The exit code is 0 after a list or a normal run, 2 for an unknown name and 1 for the
 * failures caught at the end, unless the command-line handler supplies its own.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Vorn.Data.Common;
using Vorn.Data;
using Vorn.Game;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Presentation.Localisation;

// Null means carry on with the parsed options; any number, even 0, ends the run with that code.
if (ProgramCommandLine.Handle(GameOptions.Command, args, Console.Out, Console.Error, "Vorn.Game", out ParseResult parsed) is { } exit)
{
    return exit;
}
GameOptions options = GameOptions.From(parsed);
if (options.OpenDialog == "list")
{
    foreach (string name in DialogRegistry.Names)
    {
        Console.WriteLine(name);
    }
    return 0;
}
if (options.OpenDialog is { } dialog && !DialogRegistry.Contains(dialog))
{
    Console.Error.WriteLine("There is no dialog named \"" + dialog + "\". Dialogs: " + string.Join(", ", DialogRegistry.Names) + ".");
    return 2;
}
if (options.Language is { } language)
{
    GameDataObject asset = BuiltInData.Load();
    if (language == "list")
    {
        foreach (string code in LanguageCodes.From(asset))
        {
            Console.WriteLine(code);
        }
        return 0;
    }
    if (LanguageCodes.Find(asset, language) is null)
    {
        Console.Error.WriteLine("There is no language \"" + language + "\". Languages: " + string.Join(", ", LanguageCodes.From(asset)) + ".");
        return 2;
    }
}
using ILoggerFactory logs = GameLog.Start(DataFolder.Resolve(options.DataDir));
// Exceptions that match neither filter below are not turned into a message and go on unhandled.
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

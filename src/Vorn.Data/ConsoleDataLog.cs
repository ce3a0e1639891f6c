namespace Vorn.Data;

/// <summary>Writes lookup reports as plain console lines; the default until the host installs its own log.</summary>
public sealed class ConsoleDataLog : IDataLog
{
    public static readonly ConsoleDataLog Instance = new();

    public void Info(string message) => Console.WriteLine(message);

    public void Warning(string message) => Console.WriteLine(message);

    public void Error(string message) => Console.Error.WriteLine(message);
}

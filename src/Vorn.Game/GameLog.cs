namespace Vorn.Game;

/// <summary>The game window's console log: plain lines, errors prefixed so they stand out.</summary>
public static class GameLog
{
    private static readonly object Gate = new();

    public static void Info(string message)
    {
        lock (Gate)
        {
            Console.WriteLine(message);
        }
    }

    public static void Error(string message)
    {
        lock (Gate)
        {
            Console.WriteLine("[ERROR] " + message);
        }
    }
}

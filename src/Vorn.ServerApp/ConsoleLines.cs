namespace Vorn.ServerApp;

/// <summary>Whole lines to the operator's console from any thread, flushed at once (a supervisor may be reading).</summary>
public static class ConsoleLines
{
    public static void Write(TextWriter output, string line)
    {
        lock (output)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}

using System.Globalization;
using Vorn.Data.Common;

namespace Vorn.Services.Account;

/// <summary>
/// Tries an exchange with the web API again after it failed, waiting longer after each failure in a
/// row (5, 15, 30, then every 60 s); the try runs on the main loop. A success starts the waits over.
/// </summary>
public sealed class RetryBackoff : IDisposable
{
    public static readonly TimeSpan[] Delays =
        [TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(60)];

    private readonly TimeProvider clock;
    private readonly MainLoopDispatcher mainLoop;
    private int failures;
    private ITimer? timer;

    public RetryBackoff(TimeProvider clock, MainLoopDispatcher mainLoop)
    {
        this.clock = clock;
        this.mainLoop = mainLoop;
    }

    /// <summary>Runs <paramref name="retry"/> on the main loop after the next wait; gives the wait.</summary>
    public TimeSpan After(Action retry)
    {
        TimeSpan wait = Delays[Math.Min(failures, Delays.Length - 1)];
        failures++;
        timer?.Dispose();
        timer = clock.CreateTimer(_ => mainLoop.Post(retry), null, wait, Timeout.InfiniteTimeSpan);
        return wait;
    }

    /// <summary>The exchange went through: the next failure waits the shortest time again.</summary>
    public void Succeeded() => failures = 0;

    /// <summary>How a wait reads in a log line.</summary>
    public static string Seconds(TimeSpan wait) => wait.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";

    public void Dispose()
    {
        timer?.Dispose();
        timer = null;
    }
}

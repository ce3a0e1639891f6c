using Vorn.Data.Common;

namespace Vorn.Services.Tests.Support;

public static class MainLoopExtensions
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    /// <summary>Pumps the main loop until the condition holds, failing after a generous deadline.</summary>
    public static void PumpUntil(this MainLoopDispatcher loop, Func<bool> condition)
    {
        DateTime end = DateTime.UtcNow + Deadline;
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException("the main loop never reached the expected state");
            }
            if (loop.Pump() == 0)
            {
                SpinWait.SpinUntil(() => loop.Pending > 0, 50);
            }
        }
    }

    /// <summary>Pumps until every web API exchange has completed on the main loop.</summary>
    public static void PumpIdle(this MainLoopDispatcher loop, Vorn.Services.Api.APIManager api) =>
        loop.PumpUntil(() => api.InFlight == 0 && api.requestQueueCount == 0 && loop.Pending == 0);
}

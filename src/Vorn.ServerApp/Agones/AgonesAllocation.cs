namespace Vorn.ServerApp.Agones;

/// <summary>
/// Keeps the GameServer's Agones state in step with the people on it: Allocated from the first
/// person seated, so that a fleet's scale-down or rollout never ends a live round, and Ready again
/// once the last one has left (no seat held and no connection open: a player on the death screen
/// still counts). A call that fails is tried again at the next look.
/// </summary>
public sealed class AgonesAllocation : IDisposable
{
    /// <summary>How often the seats are looked at: a round lasts minutes, a second's lag is harmless.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    private readonly AgonesSdk sdk;
    private readonly Func<int> seatsTaken;
    private readonly Func<int> connections;
    private readonly CancellationTokenSource stopping = new();
    private Task? loop;

    /// <param name="seatsTaken">People holding a seat, read from any thread.</param>
    /// <param name="connections">Client connections open, logged in or not.</param>
    public AgonesAllocation(AgonesSdk sdk, Func<int> seatsTaken, Func<int> connections)
    {
        this.sdk = sdk;
        this.seatsTaken = seatsTaken;
        this.connections = connections;
    }

    /// <summary>True once Agones has taken the allocate call, until it takes a ready call.</summary>
    public bool Allocated { get; private set; }

    /// <summary>One look at the seats, and the call it asks for.</summary>
    public async Task StepAsync()
    {
        if (!Allocated && seatsTaken() > 0)
        {
            Allocated = await sdk.AllocateAsync().ConfigureAwait(false);
        }
        else if (Allocated && seatsTaken() == 0 && connections() == 0)
        {
            Allocated = !await sdk.ReadyAsync().ConfigureAwait(false);
        }
    }

    public void Start() => loop = Task.Run(async () =>
    {
        using var timer = new PeriodicTimer(Period);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                await StepAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
    });

    /// <summary>Stops looking, a call on its way included, so nothing follows the shutdown call.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        loop?.Wait(TimeSpan.FromSeconds(5));
        stopping.Dispose();
    }
}

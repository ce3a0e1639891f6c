using System.Net;
using Vorn.WebApi.Api;

namespace Vorn.WebApi.Guard;

/// <summary>
/// New user ids one client address may bind in an hour: a player makes one id per installation,
/// a household a few, so a limit of some tens leaves every honest player alone while an address
/// cannot mint and squat ids by the thousand. Beyond it the write is refused with 429 and the time
/// until the oldest of the hour's ids stops counting. Safe from any thread.
/// </summary>
public sealed class NewIdLimiter
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    /// <summary>Addresses tracked at most; past it the ones whose hour is over are forgotten first.</summary>
    public const int MaxAddresses = 100_000;

    private readonly int perHour;
    private readonly Dictionary<IPAddress, Queue<DateTimeOffset>> recent = new();
    private readonly object gate = new();

    /// <param name="perHour">New ids an address may bind in an hour; 0 turns the limit off.</param>
    public NewIdLimiter(int perHour)
    {
        this.perHour = perHour;
    }

    /// <summary>Counts one new id for <paramref name="address"/> (none known: not counted); throws 429 beyond the hour's limit.</summary>
    public void Require(IPAddress? address, DateTimeOffset now)
    {
        if (perHour <= 0 || address is null)
        {
            return;
        }
        lock (gate)
        {
            if (!recent.TryGetValue(address, out Queue<DateTimeOffset>? times))
            {
                if (recent.Count >= MaxAddresses)
                {
                    Prune(now);
                }
                times = new Queue<DateTimeOffset>();
                recent[address] = times;
            }
            while (times.Count > 0 && now - times.Peek() >= Window)
            {
                times.Dequeue();
            }
            if (times.Count >= perHour)
            {
                int retry = (int)Math.Ceiling((times.Peek() + Window - now).TotalSeconds);
                throw new ApiRejection(StatusCodes.Status429TooManyRequests, "too many new user ids from this address", Math.Max(1, retry));
            }
            times.Enqueue(now);
        }
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (IPAddress address in recent.Where(e => e.Value.Count == 0 || now - e.Value.Last() >= Window).Select(e => e.Key).ToList())
        {
            recent.Remove(address);
        }
    }
}

using System.Net;

namespace Vorn.Server.Guard;

/// <summary>
/// What one source address may cost: so many datagrams a second whatever port they come from, and
/// so many reply bytes a second sent back to it, so that the traffic reflected to any one address
/// stays small whatever the request rate (a forged source cannot turn us into an amplifier). The
/// table of addresses is bounded; when a flood of new addresses fills it, the one heard from least
/// recently makes room, so the busy ones keep their counts.
/// </summary>
public sealed class AddressRateLimiter
{
    public const int MaxAddresses = 8192;

    private readonly double datagramsPerSecond;
    private readonly double? replyBytesPerSecond;
    private readonly int capacity;
    private readonly Dictionary<IPAddress, LinkedListNode<Source>> sources = new();
    private readonly LinkedList<Source> recency = new();

    /// <param name="replyBytesPerSecond">Reply bytes an address may be sent a second; null counts datagrams only.</param>
    public AddressRateLimiter(double datagramsPerSecond, double? replyBytesPerSecond = null, int capacity = MaxAddresses)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(datagramsPerSecond, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(replyBytesPerSecond ?? 1, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.datagramsPerSecond = datagramsPerSecond;
        this.replyBytesPerSecond = replyBytesPerSecond;
        this.capacity = capacity;
    }

    /// <summary>Addresses tracked now.</summary>
    public int Count => sources.Count;

    /// <summary>Counts one datagram from <paramref name="source"/>; false when its address is over the limit.</summary>
    public bool Allow(IPEndPoint source, double now)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Of(source.Address, now).Datagrams.TryTake(now);
    }

    /// <summary>Takes <paramref name="bytes"/> from the reply budget of the address; false when the reply must not go out.</summary>
    public bool AllowReply(IPEndPoint target, int bytes, double now)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Of(target.Address, now).ReplyBytes?.TryTake(now, bytes) ?? true;
    }

    private Source Of(IPAddress address, double now)
    {
        if (sources.TryGetValue(address, out LinkedListNode<Source>? node))
        {
            recency.Remove(node);
            recency.AddFirst(node);
            return node.Value;
        }
        if (sources.Count >= capacity)
        {
            LinkedListNode<Source> oldest = recency.Last!;
            recency.RemoveLast();
            sources.Remove(oldest.Value.Address);
        }
        var fresh = new Source(
            address,
            new TokenBucket(datagramsPerSecond, datagramsPerSecond, now),
            replyBytesPerSecond is { } budget ? new TokenBucket(2 * budget, budget, now) : null);
        sources[address] = recency.AddFirst(fresh);
        return fresh;
    }

    private sealed record Source(IPAddress Address, TokenBucket Datagrams, TokenBucket? ReplyBytes);
}

using System.Net;
using System.Security.Cryptography;
using System.Text;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Master;

/// <summary>
/// The master server's list of game servers: registrations checked against the shared key and
/// kept in bounds, entries dropped when they go silent, and the list datagram built once per change
/// so that answering a request costs one send however busy the master is. A server is listed only
/// once it has shown it receives at the endpoint it advertises: its first registration is answered
/// with a challenge sent there, and only a registration that carries the challenge's token back is
/// taken (the token is a keyed hash of the id, the endpoint and the source address, so nothing is
/// kept for registrations that never answer). An entry is refreshed and removed only from the
/// address that made it, and one address makes a bounded number of them.
/// </summary>
public sealed class MasterServerRegistry
{
    /// <summary>Game servers the master keeps at most; a new one beyond this is refused.</summary>
    public const int MaxEntries = 256;

    /// <summary>Longest server name (characters) a registration may carry.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Most players a game server can seat.</summary>
    public const int MaxSeats = 512;

    /// <summary>The list datagram stays below this size, so it crosses the network as one packet.</summary>
    public const int MaxListBytes = 1200;

    /// <summary>A challenge's token is taken in the period it was made in and the next one.</summary>
    public const double TokenPeriodSeconds = 30.0;

    private readonly byte[] key;
    private readonly byte[] tokenSecret = RandomNumberGenerator.GetBytes(32);
    private readonly double entryLifetime;
    private readonly int perAddress;
    private readonly Dictionary<long, MasterServerEntry> entries = new();
    private readonly List<long> order = new();
    private readonly BitBuffer list = new(MaxListBytes + 128);
    private bool listDirty = true;

    /// <param name="registrationKey">The key every registration must carry.</param>
    /// <param name="entryLifetimeSeconds">Silence after which an entry is dropped.</param>
    /// <param name="entriesPerAddress">Entries one source address may hold (a host running several game servers).</param>
    public MasterServerRegistry(string registrationKey, double entryLifetimeSeconds, int entriesPerAddress = 32)
    {
        ArgumentException.ThrowIfNullOrEmpty(registrationKey);
        ArgumentOutOfRangeException.ThrowIfLessThan(entriesPerAddress, 1);
        key = Encoding.UTF8.GetBytes(registrationKey);
        entryLifetime = entryLifetimeSeconds;
        perAddress = entriesPerAddress;
    }

    public int Count => entries.Count;

    /// <summary>The servers in the order they first registered.</summary>
    public IEnumerable<MasterServerEntry> Entries => order.Select(id => entries[id]);

    /// <summary>How many servers the last list datagram carried.</summary>
    public int ListedCount { get; private set; }

    /// <summary>
    /// Adds or refreshes a game server's entry; null when taken or challenged, else why not. A new
    /// server, or one that moves to another endpoint, without the right token gets
    /// <paramref name="challenge"/> to send to the endpoint it advertises, and is not listed yet.
    /// </summary>
    public RefusalReason? Register(IPEndPoint source, HostRegistration registration, double now, out MasterChallenge? challenge)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(registration);
        challenge = null;
        if (!KeyMatches(registration.Key))
        {
            return RefusalReason.WrongKey;
        }
        if (registration.ServerId == 0 || registration.MaxPlayers is < 1 or > MaxSeats
            || registration.CurrentPlayers < 0 || registration.CurrentPlayers > registration.MaxPlayers
            || registration.Name.Length > MaxNameLength || registration.Advertised.Port == 0 && !WireEndPoint.IsUnspecified(registration.Advertised))
        {
            return RefusalReason.Malformed;
        }
        IPEndPoint first = WireEndPoint.IsUnspecified(registration.Advertised)
            ? new IPEndPoint(source.Address, registration.Advertised.Port == 0 ? source.Port : registration.Advertised.Port)
            : registration.Advertised;
        entries.TryGetValue(registration.ServerId, out MasterServerEntry? entry);
        if (entry is not null && !entry.Owner.Equals(source.Address))
        {
            return RefusalReason.NotOwner;
        }
        if (entry is null && (entries.Count >= MaxEntries || HeldBy(source.Address) >= perAddress))
        {
            return entries.Count >= MaxEntries ? RefusalReason.RegistryFull : RefusalReason.AddressFull;
        }
        if ((entry is null || !entry.First.Equals(first)) && !TokenMatches(registration, first, source.Address, now))
        {
            challenge = new MasterChallenge(first, new RegistrationChallenge(registration.ServerId, Token(registration.ServerId, first, source.Address, Period(now))));
            return null;
        }
        if (entry is null)
        {
            entry = new MasterServerEntry { ServerId = registration.ServerId, First = first, Second = source, Owner = source.Address };
            entries.Add(registration.ServerId, entry);
            order.Add(registration.ServerId);
            listDirty = true;
        }
        bool changed = !entry.First.Equals(first) || !entry.Second.Equals(source) || entry.MaxPlayers != registration.MaxPlayers
            || entry.CurrentPlayers != registration.CurrentPlayers || entry.Name != registration.Name || entry.Version != registration.Version;
        entry.First = first;
        entry.Second = source;
        entry.MaxPlayers = registration.MaxPlayers;
        entry.CurrentPlayers = registration.CurrentPlayers;
        entry.Name = registration.Name;
        entry.Version = registration.Version;
        entry.LastSeen = now;
        listDirty |= changed;
        return null;
    }

    /// <summary>Entries whose first registration came from <paramref name="address"/>.</summary>
    public int HeldBy(IPAddress address) => entries.Values.Count(e => e.Owner.Equals(address));

    private static long Period(double now) => (long)Math.Floor(now / TokenPeriodSeconds);

    private bool TokenMatches(HostRegistration registration, IPEndPoint first, IPAddress owner, double now)
    {
        if (registration.Token is not { } token)
        {
            return false;
        }
        long period = Period(now);
        return token == Token(registration.ServerId, first, owner, period) || token == Token(registration.ServerId, first, owner, period - 1);
    }

    /// <summary>A keyed hash of what the challenge vouches for: the id, the endpoint challenged, the registering address, the period.</summary>
    private long Token(long serverId, IPEndPoint first, IPAddress owner, long period)
    {
        var text = new BitBuffer(64);
        text.WriteInt64(serverId);
        WireEndPoint.Write(text, first);
        WireEndPoint.Write(text, new IPEndPoint(owner, 0));
        text.WriteInt64(period);
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(tokenSecret, text.AsSpan(), hash);
        return BitConverter.ToInt64(hash);
    }

    /// <summary>Drops a game server that stops cleanly; only from the address it registered from.</summary>
    public RefusalReason? Unregister(IPEndPoint source, HostUnregistration unregistration)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!KeyMatches(unregistration.Key))
        {
            return RefusalReason.WrongKey;
        }
        if (entries.TryGetValue(unregistration.ServerId, out MasterServerEntry? entry) && entry.Owner.Equals(source.Address))
        {
            Remove(unregistration.ServerId);
        }
        return null;
    }

    /// <summary>Drops every entry silent for longer than the lifetime; returns how many went.</summary>
    public int Expire(double now)
    {
        int removed = 0;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            long id = order[i];
            if (now - entries[id].LastSeen > entryLifetime)
            {
                Remove(id);
                removed++;
            }
        }
        return removed;
    }

    /// <summary>
    /// The answer to a list request, rebuilt only after a change: servers with room first, as many
    /// as fit <see cref="MaxListBytes"/>.
    /// </summary>
    public BitBuffer ListDatagram()
    {
        if (!listDirty)
        {
            return list;
        }
        var chosen = new List<HostListEntry>();
        var scratch = new BitBuffer(256);
        int bytes = 1 + 4;
        foreach (MasterServerEntry entry in Entries.OrderBy(e => e.CurrentPlayers >= e.MaxPlayers ? 1 : 0))
        {
            var listed = new HostListEntry(entry.ServerId, entry.First, entry.Second, entry.MaxPlayers, entry.CurrentPlayers, entry.Name, entry.Version);
            scratch.Reset();
            listed.Write(scratch);
            if (bytes + scratch.LengthBytes > MaxListBytes)
            {
                break;
            }
            bytes += scratch.LengthBytes;
            chosen.Add(listed);
        }
        list.Reset();
        new HostList(chosen).Write(list);
        list.WritePadBits();
        ListedCount = chosen.Count;
        listDirty = false;
        return list;
    }

    private void Remove(long id)
    {
        entries.Remove(id);
        order.Remove(id);
        listDirty = true;
    }

    private bool KeyMatches(string candidate)
    {
        int length = Encoding.UTF8.GetByteCount(candidate);
        if (length != key.Length)
        {
            return false;
        }
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        Encoding.UTF8.GetBytes(candidate, bytes);
        return CryptographicOperations.FixedTimeEquals(bytes, key);
    }
}

using System.Net;
using System.Security.Cryptography;
using System.Text;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Master;

/// <summary>
/// The master server's list of game servers: registrations checked against the shared key and
/// kept in bounds, entries dropped when they go silent, and the list datagram built once per change
/// so that answering a request costs one send however busy the master is.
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

    private readonly byte[] key;
    private readonly double entryLifetime;
    private readonly Dictionary<long, MasterServerEntry> entries = new();
    private readonly List<long> order = new();
    private readonly BitBuffer list = new(MaxListBytes + 128);
    private bool listDirty = true;

    /// <param name="registrationKey">The key every registration must carry.</param>
    /// <param name="entryLifetimeSeconds">Silence after which an entry is dropped.</param>
    public MasterServerRegistry(string registrationKey, double entryLifetimeSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(registrationKey);
        key = Encoding.UTF8.GetBytes(registrationKey);
        entryLifetime = entryLifetimeSeconds;
    }

    public int Count => entries.Count;

    /// <summary>The servers in the order they first registered.</summary>
    public IEnumerable<MasterServerEntry> Entries => order.Select(id => entries[id]);

    /// <summary>How many servers the last list datagram carried.</summary>
    public int ListedCount { get; private set; }

    /// <summary>Adds or refreshes a game server's entry; null when taken, else why not.</summary>
    public RefusalReason? Register(IPEndPoint source, HostRegistration registration, double now)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(registration);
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
        if (!entries.TryGetValue(registration.ServerId, out MasterServerEntry? entry))
        {
            if (entries.Count >= MaxEntries)
            {
                return RefusalReason.RegistryFull;
            }
            entry = new MasterServerEntry { ServerId = registration.ServerId, First = first, Second = source };
            entries.Add(registration.ServerId, entry);
            order.Add(registration.ServerId);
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

    /// <summary>Drops a game server that stops cleanly; only from the address it registered from.</summary>
    public RefusalReason? Unregister(IPEndPoint source, HostUnregistration unregistration)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!KeyMatches(unregistration.Key))
        {
            return RefusalReason.WrongKey;
        }
        if (entries.TryGetValue(unregistration.ServerId, out MasterServerEntry? entry) && entry.Second.Address.Equals(source.Address))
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

/*
 * Tests MasterServerRegistry directly, without sockets: the caller passes in the source address
 * and the time, so expiry needs no waiting. Entry builds a valid registration in which a test
 * changes only what it is about. Listed reads the registry back through its encoded list datagram,
 * so the assertions cover the wire form as well as the stored entries.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Master;

namespace Vorn.Server.Tests.Master;

public class MasterServerRegistryTests
{
    private const string Key = "shared-key";
    private static readonly IPEndPoint Source = new(IPAddress.Parse("192.0.2.10"), 40000);
    private static readonly IPEndPoint Anywhere = new(IPAddress.Any, 0);

    private readonly MasterServerRegistry registry = new(Key, entryLifetimeSeconds: 6);

    private static HostRegistration Entry(long id, int max = 500, int players = 0, string name = "alpha", string key = Key,
        IPEndPoint? advertised = null) => new(key, id, advertised ?? Anywhere, max, players, name, 8);

    /// <summary>
    /// Takes the type byte off first because HostList.Read starts after it; the list reply carries
    /// the same type value as the request.
    /// </summary>
    private List<HostListEntry> Listed()
    {
        BitBuffer datagram = registry.ListDatagram();
        var reader = BitBuffer.FromBytes(datagram.ToArray());
        Assert.Equal((byte)MasterServerMessageType.RequestHostList, reader.ReadByte());
        return HostList.Read(reader).Entries.ToList();
    }

    [Fact]
    public void Registration_is_listed_at_its_source_unless_it_advertises_an_address()
    {
        Assert.Null(registry.Register(Source, Entry(1), now: 0));
        Assert.Null(registry.Register(Source, Entry(2, advertised: new IPEndPoint(IPAddress.Parse("203.0.113.5"), 7777)), now: 0));
        Assert.Null(registry.Register(Source, Entry(3, advertised: new IPEndPoint(IPAddress.Any, 7000)), now: 0));

        List<HostListEntry> listed = Listed();
        // Address and port are filled in separately: with neither set both come from the source, a
        // full end point stays as it is, and port 7000 alone is joined to the source's address.
        Assert.Equal([Source, new IPEndPoint(IPAddress.Parse("203.0.113.5"), 7777), new IPEndPoint(Source.Address, 7000)],
            listed.Select(e => e.First));
        Assert.All(listed, e => Assert.Equal(Source, e.Second));
    }

    /// <summary>
    /// Each row spoils an otherwise valid entry, some only just: a key with a different last
    /// letter, 11 players of 10, a name one character too long.
    /// </summary>
    public static TheoryData<HostRegistration, RefusalReason> Refused => new()
    {
        { Entry(1, key: "shared-kez"), RefusalReason.WrongKey },
        { Entry(1, key: ""), RefusalReason.WrongKey },
        { Entry(0), RefusalReason.Malformed },
        { Entry(1, max: 0), RefusalReason.Malformed },
        { Entry(1, max: 513), RefusalReason.Malformed },
        { Entry(1, max: 10, players: 11), RefusalReason.Malformed },
        { Entry(1, players: -1), RefusalReason.Malformed },
        { Entry(1, name: new string('n', MasterServerRegistry.MaxNameLength + 1)), RefusalReason.Malformed },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Wrong_key_or_values_out_of_bounds_are_refused_and_not_listed(HostRegistration registration, RefusalReason reason)
    {
        Assert.Equal(reason, registry.Register(Source, registration, now: 0));
        Assert.Empty(Listed());
    }

    [Fact]
    public void Refresh_keeps_an_entry_and_silence_drops_it()
    {
        registry.Register(Source, Entry(1), now: 0);
        registry.Register(Source, Entry(2), now: 0);
        registry.Register(Source, Entry(1, players: 7), now: 5);

        // With a lifetime of 6, entry 2 is 6.5 seconds old and goes, while entry 1 was refreshed
        // at 5 and is only 1.5 seconds old.
        Assert.Equal(1, registry.Expire(now: 6.5));
        HostListEntry only = Assert.Single(Listed());
        Assert.Equal((1L, 7), (only.ServerId, only.CurrentPlayers));
    }

    [Fact]
    public void Clean_stop_removes_the_entry_only_from_the_address_it_registered_from()
    {
        registry.Register(Source, Entry(1), now: 0);
        Assert.Equal(RefusalReason.WrongKey, registry.Unregister(Source, new HostUnregistration("nope", 1)));
        // The key is right but the address is not the one that registered, so the entry must stay.
        registry.Unregister(new IPEndPoint(IPAddress.Parse("198.51.100.1"), 40000), new HostUnregistration(Key, 1));
        Assert.Single(Listed());

        registry.Unregister(Source, new HostUnregistration(Key, 1));
        Assert.Empty(Listed());
    }

    [Fact]
    public void List_fits_one_datagram_with_the_servers_that_have_room_first()
    {
        // The full server registers first, so a list in order of registration would put it in
        // front and fail the checks below.
        registry.Register(Source, Entry(1, max: 10, players: 10, name: "full"), now: 0);
        for (int id = 2; id <= 60; id++)
        {
            registry.Register(Source, Entry(id, name: "server number " + id), now: 0);
        }
        List<HostListEntry> listed = Listed();

        Assert.True(registry.ListDatagram().LengthBytes <= MasterServerRegistry.MaxListBytes);
        // Fewer than 60 entries shows that the list was cut to fit; at least 10 shows that it
        // still carries a useful number.
        Assert.InRange(listed.Count, 10, 59);
        Assert.DoesNotContain(listed, e => e.Name == "full");
        Assert.Equal(2, listed[0].ServerId);
    }

    [Fact]
    public void A_new_server_beyond_the_capacity_is_refused()
    {
        for (int id = 1; id <= MasterServerRegistry.MaxEntries; id++)
        {
            Assert.Null(registry.Register(Source, Entry(id), now: 0));
        }
        Assert.Equal(RefusalReason.RegistryFull, registry.Register(Source, Entry(100_000), now: 0));
        // The capacity holds back new ids only: refreshing id 1 in a full registry still succeeds.
        Assert.Null(registry.Register(Source, Entry(1, players: 2), now: 1));
    }
}

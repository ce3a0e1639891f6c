/*
 * Tests the master's list of game servers directly, with no network and with time passed in as a
 * number. Registering takes two calls: the first returns a challenge aimed at the endpoint to be
 * listed, and the second repeats the registration with the challenge's token. Take performs both,
 * while tests about the challenge itself call Register step by step. Results are read through
 * Listed, which decodes the same datagram that clients would receive. Register returns null when
 * it does not refuse, and that includes the case where a challenge is still open.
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
    /// <summary>
    /// An advertised endpoint of any address and port 0 means the server names none, so it is
    /// listed where its datagram came from.
    /// </summary>
    private static readonly IPEndPoint Anywhere = new(IPAddress.Any, 0);

    /// <summary>
    /// The test framework creates the class anew for each test, so every test starts with an empty
    /// registry.
    /// </summary>
    private readonly MasterServerRegistry registry = new(Key, entryLifetimeSeconds: 6);

    /// <summary>
    /// The defaults form a valid registration, so a test that changes one argument knows what
    /// caused a refusal.
    /// </summary>
    private static HostRegistration Entry(long id, int max = 500, int players = 0, string name = "alpha", string key = Key,
        IPEndPoint? advertised = null) => new(key, id, advertised ?? Anywhere, max, players, name, 8);

    /// <summary>Registers as a real game server does: answers the challenge sent to its endpoint with the token.</summary>
    private RefusalReason? Take(IPEndPoint source, HostRegistration registration, double now)
    {
        RefusalReason? refusal = registry.Register(source, registration, now, out MasterChallenge? challenge);
        // Without a challenge there is no token to return, and the first answer, a refusal or
        // null, is already final.
        return challenge is null ? refusal : registry.Register(source, registration with { Token = challenge.Message.Token }, now, out _);
    }

    /// <summary>
    /// Spreads n over the last two bytes to get a separate address for each number up to 65535: 999
    /// becomes 198.51.3.231.
    /// </summary>
    private static IPEndPoint From(int n) => new(new IPAddress([198, 51, (byte)(n >> 8), (byte)n]), 40000);

    private List<HostListEntry> Listed()
    {
        BitBuffer datagram = registry.ListDatagram();
        // Goes through bytes and back, so encoding errors show up as well. The leading type byte
        // is read first because HostList.Read starts after it.
        var reader = BitBuffer.FromBytes(datagram.ToArray());
        Assert.Equal((byte)MasterServerMessageType.RequestHostList, reader.ReadByte());
        return HostList.Read(reader).Entries.ToList();
    }

    [Fact]
    public void Registration_is_listed_at_its_source_unless_it_advertises_an_address()
    {
        // The three cases are no address, a full address, and a port alone. With only port 7000
        // given, the entry is listed at the source address with that port.
        Assert.Null(Take(Source, Entry(1), now: 0));
        Assert.Null(Take(Source, Entry(2, advertised: new IPEndPoint(IPAddress.Parse("203.0.113.5"), 7777)), now: 0));
        Assert.Null(Take(Source, Entry(3, advertised: new IPEndPoint(IPAddress.Any, 7000)), now: 0));

        List<HostListEntry> listed = Listed();
        Assert.Equal([Source, new IPEndPoint(IPAddress.Parse("203.0.113.5"), 7777), new IPEndPoint(Source.Address, 7000)],
            listed.Select(e => e.First));
        // Whatever is advertised, the second endpoint remains the one the registration was sent
        // from.
        Assert.All(listed, e => Assert.Equal(Source, e.Second));
    }

    /// <summary>
    /// Each row breaks a single rule, mostly by the smallest step: a key with one wrong letter, 513
    /// as maximum, 11 players where 10 fit, a name one character too long. An id of 0 is not valid
    /// either.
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
        Assert.Equal(reason, Take(Source, registration, now: 0));
        Assert.Empty(Listed());
    }

    [Fact]
    public void Refresh_keeps_an_entry_and_silence_drops_it()
    {
        Take(Source, Entry(1), now: 0);
        Take(Source, Entry(2), now: 0);
        Take(Source, Entry(1, players: 7), now: 5);

        // Entries live for 6 s. At 6.5 the second is 6.5 s old and goes, while the first was
        // refreshed at 5 and is only 1.5 s old. Expire returns how many it dropped.
        Assert.Equal(1, registry.Expire(now: 6.5));
        HostListEntry only = Assert.Single(Listed());
        // The refresh also replaced the player count, not just the time.
        Assert.Equal((1L, 7), (only.ServerId, only.CurrentPlayers));
    }

    [Fact]
    public void Clean_stop_removes_the_entry_only_from_the_address_it_registered_from()
    {
        Take(Source, Entry(1), now: 0);
        Assert.Equal(RefusalReason.WrongKey, registry.Unregister(Source, new HostUnregistration("nope", 1)));
        // The key is right but the address is not, so the entry has to survive this call.
        registry.Unregister(new IPEndPoint(IPAddress.Parse("198.51.100.1"), 40000), new HostUnregistration(Key, 1));
        Assert.Single(Listed());

        registry.Unregister(Source, new HostUnregistration(Key, 1));
        Assert.Empty(Listed());
    }

    [Fact]
    public void List_fits_one_datagram_with_the_servers_that_have_room_first()
    {
        // The full server registers first and is still the one left out, so free room ranks before
        // age when the size limit cuts the list. Server 2, the earliest with room, comes first.
        Take(Source, Entry(1, max: 10, players: 10, name: "full"), now: 0);
        for (int id = 2; id <= 60; id++)
        {
            Take(Source, Entry(id, name: "server number " + id), now: 0);
        }
        List<HostListEntry> listed = Listed();

        Assert.True(registry.ListDatagram().LengthBytes <= MasterServerRegistry.MaxListBytes);
        Assert.InRange(listed.Count, 10, 59);
        Assert.DoesNotContain(listed, e => e.Name == "full");
        Assert.Equal(2, listed[0].ServerId);
    }

    [Fact]
    public void A_new_server_beyond_the_capacity_is_refused()
    {
        for (int id = 1; id <= MasterServerRegistry.MaxEntries; id++)
        {
            // At most ten entries share an address, well below the limit per address, so it is the
            // total capacity that refuses the next server.
            Assert.Null(Take(From(id / 10), Entry(id), now: 0));
        }
        Assert.Equal(RefusalReason.RegistryFull, Take(From(999), Entry(100_000), now: 0));
        // Server 1 was registered from From(0), as 1 / 10 is 0. Its owner can still refresh it
        // while the registry is full.
        Assert.Null(Take(From(0), Entry(1, players: 2), now: 1));
    }

    [Fact]
    public void A_server_is_listed_only_once_its_registration_carries_the_token_sent_to_its_endpoint()
    {
        var advertised = new IPEndPoint(IPAddress.Parse("203.0.113.5"), 7777);
        Assert.Null(registry.Register(Source, Entry(1, advertised: advertised), 0, out MasterChallenge? challenge));
        // The challenge goes to the advertised endpoint and not to the sender, so only someone who
        // receives there can learn the token.
        Assert.Equal(advertised, challenge!.Target);
        Assert.Equal(1, challenge.Message.ServerId);
        Assert.Empty(Listed());

        long token = challenge.Message.Token;
        // Flipping the lowest bit gives a token that is certainly wrong. It is met with another
        // challenge, not a refusal, and nothing is listed.
        Assert.Null(registry.Register(Source, Entry(1, advertised: advertised) with { Token = token ^ 1 }, 1, out MasterChallenge? again));
        Assert.NotNull(again);
        Assert.Empty(Listed());
        // The correct token sent from another source also fails, so it is valid only together with
        // the endpoint that asked for it.
        Assert.Null(registry.Register(From(7), Entry(1, advertised: advertised) with { Token = token }, 1, out MasterChallenge? elsewhere));
        Assert.NotNull(elsewhere);
        Assert.Empty(Listed());

        // The first token still works at time 2, after the failed attempts in between. No further
        // challenge is the sign that the entry is now listed.
        Assert.Null(registry.Register(Source, Entry(1, advertised: advertised) with { Token = token }, 2, out MasterChallenge? none));
        Assert.Null(none);
        Assert.Equal(advertised, Assert.Single(Listed()).First);
    }

    /// <summary>
    /// A null endpoint makes the thief advertise nothing, so the entry would move to its own
    /// address; the second row points it at another one. The text names the row when the test
    /// fails.
    /// </summary>
    public static TheoryData<string, IPEndPoint, IPEndPoint?> Takeovers => new()
    {
        { "same endpoint", From(66), null },
        { "pointed elsewhere", From(66), new IPEndPoint(IPAddress.Parse("198.51.100.66"), 45000) },
    };

    [Theory]
    [MemberData(nameof(Takeovers))]
    public void Another_address_cannot_take_over_or_remove_an_entry_even_with_the_key(string why, IPEndPoint thief, IPEndPoint? pointsTo)
    {
        Assert.Null(Take(Source, Entry(1), now: 0));

        // Ownership follows the address that registered the entry. The thief claims 3 players, so
        // a player count still at 0 below shows that no field was taken over.
        Assert.Equal(RefusalReason.NotOwner, Take(thief, Entry(1, players: 3, advertised: pointsTo), now: 1));
        registry.Unregister(thief, new HostUnregistration(Key, 1));

        HostListEntry listed = Assert.Single(Listed());
        Assert.True(listed.First.Equals(Source) && listed.CurrentPlayers == 0, why);
    }

    [Fact]
    public void One_address_holds_a_bounded_number_of_entries_and_others_still_register()
    {
        int cap = 0;
        // Registers until the first refusal. Ids start at 1 because 0 is refused as malformed,
        // which would end the loop at once.
        while (Take(Source, Entry(cap + 1), now: 0) is null)
        {
            cap++;
        }

        Assert.Equal(32, cap);
        Assert.Equal(RefusalReason.AddressFull, Take(Source, Entry(1000), now: 0));
        Assert.Null(Take(From(1), Entry(1001), now: 0));
        // The 32 entries of the first address plus one from the second; refused attempts leave
        // nothing behind in the count.
        Assert.Equal(33, registry.Count);
    }

    [Fact]
    public void An_owner_moving_its_entry_to_another_endpoint_is_challenged_there_first()
    {
        Assert.Null(Take(Source, Entry(1), now: 0));
        var moved = new IPEndPoint(IPAddress.Parse("203.0.113.9"), 7000);

        Assert.Null(registry.Register(Source, Entry(1, advertised: moved), 1, out MasterChallenge? challenge));
        Assert.Equal(moved, challenge!.Target);
        // Until the new endpoint has answered, clients keep seeing the old one, so a move that is
        // never confirmed does not take the server off the list.
        Assert.Equal(Source, Assert.Single(Listed()).First);
        Assert.Null(Take(Source, Entry(1, advertised: moved), now: 2));
        Assert.Equal(moved, Assert.Single(Listed()).First);
    }

    [Fact]
    public void Hundreds_of_fakes_that_know_the_key_neither_fill_the_list_nor_keep_an_honest_server_out()
    {
        for (int fake = 0; fake < 300; fake++)
        {
            // Each points at an address where nothing answers, so its challenge is never returned.
            var nowhere = new IPEndPoint(new IPAddress([203, 0, 113, (byte)fake]), 45000);
            // Each fake has its own source address, so the limit per address does not stop them.
            // What does is the unanswered challenge.
            Assert.Null(registry.Register(From(fake), Entry(10_000 + fake, advertised: nowhere), now: 0, out MasterChallenge? challenge));
            Assert.NotNull(challenge);
        }

        Assert.Null(Take(Source, Entry(1, name: "honest"), now: 1));
        Assert.Equal("honest", Assert.Single(Listed()).Name);
        // Open challenges are not part of Count, so 300 of them use up none of the capacity meant
        // for real servers.
        Assert.Equal(1, registry.Count);
    }
}

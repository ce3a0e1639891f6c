/*
 * Measures how much a MasterServer would send when requests pour in, without opening a socket. The
 * constructor fills the registry with 40 servers so that each list reply is large. The tests hand
 * requests straight to OnUnconnectedData and read the ListsSent counter before and after. Time is
 * the field now, which the master reads through a delegate, so rate limits move on only when a
 * test raises it.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Guard;
using Vorn.Server.Master;

namespace Vorn.Server.Tests.Master;

/// <summary>
/// What one address can make the master send, driven datagram by datagram on a clock of the
/// test's own (no socket: the replies are counted, not sent).
/// </summary>
public sealed class MasterServerFloodTests
{
    private const string Key = "flood-key";
    private readonly List<string> log = new();
    private readonly MasterServer master;
    private double now = 1000;

    public MasterServerFloodTests()
    {
        master = new MasterServer(new MasterServerOptions { Port = 0, RegistrationKey = Key }, log.Add, () => now);
        // A list near its full size: about 1.2 KB answers a 6-byte request.
        for (int i = 0; i < 40; i++)
        {
            // Each server gets its own address, because the registry caps how many entries one
            // address may hold.
            var source = new IPEndPoint(new IPAddress([192, 0, 2, (byte)(i + 1)]), 45000);
            var registration = new HostRegistration(Key, 100 + i, new IPEndPoint(IPAddress.Any, 0), 500, 0, "server-" + i, 8);
            // The first call only yields a challenge; the server is listed once the second call
            // returns its token.
            master.Registry.Register(source, registration, now, out MasterChallenge? challenge);
            master.Registry.Register(source, registration with { Token = challenge!.Message.Token }, now, out _);
        }
    }

    private static BitBuffer ListRequest()
    {
        var buffer = new BitBuffer();
        new HostListRequest(8).Write(buffer);
        buffer.WritePadBits();
        return buffer;
    }

    /// <summary>
    /// Multiplying this by the number of lists sent gives the bytes that would have left the
    /// socket.
    /// </summary>
    private int ListBytes => master.Registry.ListDatagram().LengthBytes;

    /// <summary>
    /// The rows make 1000, 1000 and 10000 requests per simulated second. The second spreads the
    /// first one's load over 50 ports, so a budget kept per port instead of per address would fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(50, 20)]
    [InlineData(500, 20)]
    public void Replies_to_one_address_stay_within_its_budget_whatever_the_ports_and_the_rate(int ports, int requestsPerPort)
    {
        var address = IPAddress.Parse("203.0.113.9");
        long before = master.ListsSent;
        for (int second = 0; second < 5; second++)
        {
            for (int i = 0; i < requestsPerPort; i++)
            {
                for (int port = 0; port < ports; port++)
                {
                    master.OnUnconnectedData(new IPEndPoint(address, 20000 + port), ListRequest());
                }
            }
            now += 1;
        }

        long reflected = (master.ListsSent - before) * ListBytes;
        // The master under test was built with only the port and key set, so a default options
        // object holds the same reply budget.
        var options = new MasterServerOptions();
        // Five seconds pass, and two more seconds' worth is allowed as slack. The lower bound of 1
        // rules out a master that simply answers nobody.
        Assert.InRange(reflected, 1, options.ReplyBytesPerSecondPerAddress * (5 + 2));
        Assert.True(ListBytes > 1000, "the list is near its full size");
    }

    [Fact]
    public void A_crowd_of_new_addresses_gets_its_lists_without_wiping_the_count_of_a_flooder_that_keeps_going()
    {
        var flooder = new IPEndPoint(IPAddress.Parse("203.0.113.9"), 20000);
        long flooderLists = 0;
        long crowdLists = 0;
        // The clock stands still throughout. More addresses appear than the limiter's
        // MaxAddresses, with the flooder sending before each one, so forgetting its count to make
        // room would give it a new budget.
        for (int i = 0; i < AddressRateLimiter.MaxAddresses + 100; i++)
        {
            long before = master.ListsSent;
            master.OnUnconnectedData(flooder, ListRequest());
            flooderLists += master.ListsSent - before;

            before = master.ListsSent;
            // The loop index is spread over the last three bytes, giving each round its own
            // address: 258 becomes 10.0.1.2.
            master.OnUnconnectedData(new IPEndPoint(new IPAddress([10, (byte)(i >> 16), (byte)(i >> 8), (byte)i]), 30000), ListRequest());
            crowdLists += master.ListsSent - before;
        }

        // Each newcomer asks once and must be answered, even past the limiter's capacity.
        Assert.Equal(AddressRateLimiter.MaxAddresses + 100, crowdLists);
        Assert.InRange(flooderLists * ListBytes, 1, 2 * new MasterServerOptions().ReplyBytesPerSecondPerAddress);
    }
}

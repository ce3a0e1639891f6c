/*
 * Checks that the address family chosen for a host follows what its name resolves to, and that
 * late actions run in per-frame batches. IPNetworkManager gets its DNS answers from FixedResolver
 * and writes failures to a plain list, so the tests need no network and can read the log
 * afterwards. LateUpdaterLastOrder is driven by hand, one LateUpdate call for each frame.
 */
using System.Net;
using System.Net.Sockets;
using Vorn.Client.Connection;

namespace Vorn.Client.Tests.Unit;

public class NetworkHelpersTests
{
    /// <summary>
    /// The delegate runs on each lookup, so one class can either return addresses or throw.
    /// </summary>
    private sealed class FixedResolver(Func<IPAddress[]> answer) : IPNetworkFactory
    {
        public override IPAddress[] GetHostAddresses(string host) => answer();
    }

    public static TheoryData<string[], bool, string> Families => new()
    {
        { ["::1"], true, "::1" },
        { ["::1", "10.0.0.2"], false, "10.0.0.2" },
        { ["10.0.0.2"], false, "10.0.0.2" },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void The_bind_family_follows_what_the_host_resolves_to(string[] addresses, bool ipv6Only, string firstV4OrV6)
    {
        var log = new List<string>();
        var manager = new IPNetworkManager(new FixedResolver(() => addresses.Select(IPAddress.Parse).ToArray()), log.Add);

        Assert.Equal(ipv6Only, manager.GetNetworkProtocolsFromDNS("host"));
        Assert.Equal(IPAddress.Parse(firstV4OrV6), manager.GetHostAddressForType("host", ipv6Only ? 1 : 0));
        Assert.Equal(ipv6Only ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork, manager.BindFor("host").NetAddressFamily);
        Assert.Empty(log);
    }

    [Fact]
    public void A_resolution_failure_is_logged_and_falls_back_to_IPv4_and_the_any_address()
    {
        var log = new List<string>();
        var manager = new IPNetworkManager(new FixedResolver(() => throw new SocketException((int)SocketError.HostNotFound)), log.Add);

        Assert.False(manager.GetNetworkProtocolsFromDNS("nowhere"));
        Assert.Equal(IPAddress.IPv6Any, manager.GetHostAddressForType("nowhere", 1));
        Assert.StartsWith("GetNetworkProtocolsFromDNS cannot DNS host \"nowhere\"", log[0]);
        Assert.StartsWith("GetHostAddressForType cannot DNS host \"nowhere\"", log[1]);
    }

    [Fact]
    public void Late_actions_run_in_order_and_ones_queued_meanwhile_wait_for_the_next_frame()
    {
        var late = new LateUpdaterLastOrder();
        var ran = new List<int>();
        late.AddAction(() => ran.Add(1));
        late.AddAction(() =>
        {
            ran.Add(2);
            // Queued while the batch is running, so 3 must be missing after the first LateUpdate.
            late.AddAction(() => ran.Add(3));
        });

        late.LateUpdate();
        Assert.Equal([1, 2], ran);
        late.LateUpdate();
        Assert.Equal([1, 2, 3], ran);
    }
}

using System.Net;
using System.Net.Sockets;

namespace Vorn.Client.Connection;

/// <summary>Answers which address family to use for a host.</summary>
public sealed class IPNetworkManager
{
    private readonly IPNetworkFactory factory;
    private readonly Action<string> log;

    public IPNetworkManager(IPNetworkFactory factory, Action<string> log)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>True when the host resolves only to IPv6 addresses; false when any is IPv4 or resolution fails.</summary>
    public bool GetNetworkProtocolsFromDNS(string host)
    {
        try
        {
            IPAddress[] addresses = factory.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                return false;
            }
            return addresses.All(a => a.AddressFamily == AddressFamily.InterNetworkV6);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetNetworkProtocolsFromDNS cannot DNS host \"{0}\" {1}", host, ex.Message));
            return false;
        }
    }

    /// <summary>The first address of the wanted family (IPv6 when <paramref name="protocol"/> is non-zero), else that family's any-address.</summary>
    public IPAddress GetHostAddressForType(string host, int protocol)
    {
        AddressFamily family = protocol != 0 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        IPAddress any = protocol != 0 ? IPAddress.IPv6Any : IPAddress.Any;
        try
        {
            return factory.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == family) ?? any;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetHostAddressForType cannot DNS host \"{0}\" {1}", host, ex.Message));
            return any;
        }
    }

    /// <summary>The bind settings for talking to a host: IPv6 any-address when it is IPv6-only, else IPv4.</summary>
    public NetGameConfiguration BindFor(string host) => GetNetworkProtocolsFromDNS(host)
        ? new NetGameConfiguration(IPAddress.IPv6Any, AddressFamily.InterNetworkV6)
        : new NetGameConfiguration(IPAddress.Any, AddressFamily.InterNetwork);
}

using System.Net;

namespace Vorn.Client.Connection;

/// <summary>Host name resolution; the default forwards to the system resolver, tests give their own.</summary>
public class IPNetworkFactory
{
    public virtual IPAddress[] GetHostAddresses(string host) => Dns.GetHostAddresses(host);
}

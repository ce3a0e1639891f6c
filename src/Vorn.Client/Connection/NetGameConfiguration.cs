using System.Net;
using System.Net.Sockets;

namespace Vorn.Client.Connection;

/// <summary>The local bind address and its family handed to the client peer.</summary>
public readonly record struct NetGameConfiguration(IPAddress NetIPAddress, AddressFamily NetAddressFamily);

/*
 * TryStart checks that a master, a key and usable addresses are at hand, and only then builds an
 * instance, whose timer starts at once. From there a timer callback passes the current time to the
 * registration until Stop ends it. The callbacks and Stop run on different threads and share the
 * stopped flag and the registration, both used under one lock.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Master;

namespace Vorn.ServerApp;

/// <summary>Drives a game server's <see cref="MasterRegistration"/> from a timer while it runs; a clean stop unregisters.</summary>
public sealed class MasterRegistrationTimer : IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(250);

    private readonly MasterRegistration registration;
    private readonly Timer timer;
    private readonly object gate = new();
    private bool stopped;

    private MasterRegistrationTimer(MasterRegistration registration)
    {
        this.registration = registration;
        // The first callback is due at once and may run before the constructor returns, so the
        // registration has to be assigned above this line.
        timer = new Timer(_ => Tick(), null, TimeSpan.Zero, Period);
    }

    /// <summary>
    /// Starts registering when "--master HOST:PORT" was given; null without it or when the master's
    /// name does not resolve. The advertised endpoint is "--advertise", else the one the platform
    /// gave (<paramref name="platformAddress"/>, Agones), else left to the master.
    /// </summary>
    public static MasterRegistrationTimer? TryStart(ServerAppOptions options, GameServer server, HostAndPort? platformAddress, ILogger log)
    {
        if (options.MasterServer is not { } masterAddress)
        {
            return null;
        }
        // A missing key costs only the registration: the caller gets null and the game server runs
        // on.
        if (MasterServerOptions.ResolveRegistrationKey() is not { } key)
        {
            log.LogWarning("{Line}", MasterServerOptions.MissingKeyText + "; not registering");
            return null;
        }
        IPEndPoint? master = Resolve(masterAddress, log, "master server");
        if (master is null)
        {
            return null;
        }
        // The wildcard address tells the master nothing about the host, so only the port counts
        // until an address is found below.
        IPEndPoint advertised = new(IPAddress.Any, server.Port);
        if ((options.Advertise ?? platformAddress) is { } advertise)
        {
            IPEndPoint? resolved = Resolve(advertise, log, "advertised address");
            if (resolved is null)
            {
                // An address that was given but cannot be resolved ends the attempt, instead of
                // falling back to the wildcard.
                return null;
            }
            // Port 0 means the server's own: with the server on port 7000, an advertised port 0
            // becomes 7000 and 7100 stays 7100.
            advertised = new IPEndPoint(resolved.Address, resolved.Port == 0 ? server.Port : resolved.Port);
        }
        string at = advertised.Address.Equals(IPAddress.Any) ? "" : " at " + advertised;
        log.LogInformation("{Line}", "registering with the master server at " + master + " as \"" + server._GameServerName + "\"" + at);
        return new MasterRegistrationTimer(new MasterRegistration(server, master, key, advertised, line => log.LogInformation("{Line}", line)));
    }

    /// <summary>Stops the refreshes and asks the master to drop this server.</summary>
    public void Stop()
    {
        // Waits for a tick in progress. Disposing the timer does not hold back a callback already
        // queued, but that one finds the flag set and does nothing, so no refresh follows the
        // unregistering.
        lock (gate)
        {
            if (stopped)
            {
                // Reached when Dispose follows an explicit Stop, so the master is asked only once.
                return;
            }
            stopped = true;
            timer.Dispose();
            registration.Unregister();
        }
    }

    public void Dispose() => Stop();

    private void Tick()
    {
        lock (gate)
        {
            if (!stopped)
            {
                // Seconds from the monotonic clock, so a change of the system time neither hurries
                // nor delays the refreshes.
                registration.Tick(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            }
        }
    }

    private static IPEndPoint? Resolve(HostAndPort address, ILogger log, string what)
    {
        try
        {
            // A literal address is taken as it is, IPv6 included; a name gives its first IPv4
            // address, or null when it has none.
            IPAddress? ip = IPAddress.TryParse(address.Host, out IPAddress? literal)
                ? literal
                : Dns.GetHostAddresses(address.Host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (ip is null)
            {
                log.LogWarning("the {What} {Address} has no IPv4 address; not registering", what, address);
                return null;
            }
            return new IPEndPoint(ip, address.Port);
        }
        catch (SocketException ex)
        {
            log.LogWarning("the {What} {Address} does not resolve ({Reason}); not registering", what, address, ex.Message);
            return null;
        }
    }
}

using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Vorn.Protocol.Transport;

namespace Vorn.ServerApp.Agones;

/// <summary>
/// Talks to the Agones sidecar over its local HTTP port when the server runs as a GameServer of an
/// Agones fleet: ready once it listens, the public address players reach it at, a health ping while
/// the room ticks, allocate while people play and ready again once they have left, shutdown when it stops. A failed call is one log line (health failures once
/// until a ping gets through again).
/// </summary>
public sealed class AgonesSdk : IDisposable
{
    public const string PortVariable = "AGONES_SDK_HTTP_PORT";

    /// <summary>Agones' default health check expects a ping within 5 s; every 2 s leaves room for a slow one.</summary>
    public static readonly TimeSpan HealthPeriod = TimeSpan.FromSeconds(2);

    private readonly HttpClient http;
    private readonly Uri root;
    private readonly ILogger log;
    private readonly CancellationTokenSource stopping = new();
    private readonly CancellationTokenSource healthStopping = new();
    private Task? healthLoop;
    private bool healthFailing;

    public AgonesSdk(HttpClient http, int port, ILogger log)
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.log = log;
        http.MaxResponseContentBufferSize = AgonesGameServerStatus.MaxBodyBytes;
        root = new Uri($"http://localhost:{port.ToString(CultureInfo.InvariantCulture)}/");
    }

    /// <summary>The SDK when <see cref="PortVariable"/> names a port; null when unset, or (with one log line) when unusable.</summary>
    public static AgonesSdk? FromEnvironment(string? portText, ILogger log)
    {
        if (string.IsNullOrWhiteSpace(portText))
        {
            return null;
        }
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            log.LogWarning("{Variable} is not a port number; running without Agones", PortVariable);
            return null;
        }
        return new AgonesSdk(new HttpClient { Timeout = TimeSpan.FromSeconds(3) }, port, log);
    }

    public Task<bool> ReadyAsync() => PostAsync("ready", quietWhenFailing: false, stopping.Token);

    /// <summary>Marks the GameServer Allocated: people play on it, so a scale-down or rollout leaves it alone.</summary>
    public Task<bool> AllocateAsync() => PostAsync("allocate", quietWhenFailing: false, stopping.Token);

    public Task<bool> HealthAsync() => PostAsync("health", quietWhenFailing: true, stopping.Token);

    /// <summary>
    /// Ends the health pings first, a ping on its way included, so the sidecar hears nothing from a
    /// server after its shutdown: a ping that arrived after it would report a stopped server healthy.
    /// </summary>
    public async Task<bool> ShutdownAsync()
    {
        await StopHealthPingsAsync().ConfigureAwait(false);
        return await PostAsync("shutdown", quietWhenFailing: false, stopping.Token).ConfigureAwait(false);
    }

    /// <summary>
    /// The address and port Agones opened for players (GET /gameserver), asked up to
    /// <paramref name="attempts"/> times <paramref name="pause"/> apart while the sidecar is not
    /// up or the pod has no address yet; null, with one log line, when none came.
    /// </summary>
    public async Task<HostAndPort?> PublicAddressAsync(int attempts, TimeSpan pause)
    {
        string failure = "no answer";
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            try
            {
                string body = await http.GetStringAsync(new Uri(root, "gameserver"), stopping.Token).ConfigureAwait(false);
                if (AgonesGameServerStatus.TryReadAddress(body, out HostAndPort address))
                {
                    log.LogInformation("Agones public address {Address}", address);
                    return address;
                }
                failure = "no status.address and port in its answer";
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                failure = ex.Message;
            }
            if (attempt < attempts)
            {
                try
                {
                    await Task.Delay(pause, stopping.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
        log.LogWarning("Agones gameserver gave no public address ({Failure})", failure);
        return null;
    }

    /// <summary>Pings health every <see cref="HealthPeriod"/> while <paramref name="healthy"/> says so; a stalled room goes unpinged and Agones replaces it.</summary>
    public void StartHealthPings(Func<bool> healthy)
    {
        healthLoop = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(HealthPeriod);
            try
            {
                while (await timer.WaitForNextTickAsync(healthStopping.Token).ConfigureAwait(false))
                {
                    if (healthy())
                    {
                        await PostAsync("health", quietWhenFailing: true, healthStopping.Token).ConfigureAwait(false);
                    }
                }
            }
            catch (OperationCanceledException)
            {
                // Stopped.
            }
        });
    }

    private async Task StopHealthPingsAsync()
    {
        healthStopping.Cancel();
        if (healthLoop is not null)
        {
            await healthLoop.ConfigureAwait(false);
        }
    }

    public void Dispose()
    {
        healthStopping.Cancel();
        stopping.Cancel();
        healthLoop?.Wait(TimeSpan.FromSeconds(2));
        healthStopping.Dispose();
        stopping.Dispose();
        http.Dispose();
    }

    private async Task<bool> PostAsync(string call, bool quietWhenFailing, CancellationToken cancel)
    {
        string? failure;
        try
        {
            using var body = new StringContent("{}", Encoding.UTF8, "application/json");
            using HttpResponseMessage response = await http.PostAsync(new Uri(root, call), body, cancel).ConfigureAwait(false);
            failure = response.IsSuccessStatusCode ? null : "HTTP " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Stopped on purpose: not a failure of the sidecar.
            return false;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            failure = ex.Message;
        }
        if (failure is null)
        {
            if (quietWhenFailing)
            {
                healthFailing = false;
            }
            return true;
        }
        if (!quietWhenFailing || !healthFailing)
        {
            log.LogWarning("Agones {Call} failed: {Failure}", call, failure);
        }
        healthFailing |= quietWhenFailing;
        return false;
    }
}

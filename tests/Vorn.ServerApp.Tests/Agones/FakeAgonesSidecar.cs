/*
 * Serves HTTP on a free localhost port and keeps a record of what it was asked. The constructor
 * starts the loop in ServeAsync, which records and answers one request at a time until Dispose
 * closes the listener. That loop and the test's thread share the list of calls, whose lock is also
 * the monitor WaitFor sleeps on. The two answer fields are volatile because a test may change them
 * while the loop runs.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vorn.ServerApp.Tests.Agones;

/// <summary>
/// A local stand-in for the Agones sidecar's HTTP port: records every call, answers the posts with
/// <see cref="Answer"/> and GET /gameserver with <see cref="GameServerJson"/>.
/// </summary>
public sealed class FakeAgonesSidecar : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<string> calls = new();
    private readonly Task serving;

    public FakeAgonesSidecar()
    {
        // HttpListener needs a definite port in its prefix, so the system picks one for this
        // probe, which must be closed before the listener can take it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        listener.Prefixes.Add($"http://localhost:{Port}/");
        listener.Start();
        serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public volatile HttpStatusCode Answer = HttpStatusCode.OK;

    public volatile string GameServerJson = "{}";

    /// <summary>"METHOD /path content-type body" of each call so far.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (calls)
            {
                // A copy, so a caller can go through it without the lock while new calls come in.
                return calls.ToArray();
            }
        }
    }

    /// <summary>Waits, woken by each call, until the calls so far satisfy <paramref name="done"/>; false at the deadline.</summary>
    public bool WaitFor(Func<IReadOnlyList<string>, bool> done, TimeSpan deadline)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (calls)
        {
            while (!done(calls.ToArray()))
            {
                TimeSpan left = deadline - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                // Waiting gives up the lock, which lets ServeAsync add a call. The time left is
                // worked out anew each round, so calls that do not satisfy the condition never
                // extend the deadline.
                Monitor.Wait(calls, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which ends the loop.
        listener.Close();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream);
            string body = await reader.ReadToEndAsync();
            // Recorded before the answer goes out, so a client that has its answer finds its call
            // in the list.
            lock (calls)
            {
                // A GET without content type or body would end in spaces; trimming leaves "GET
                // /gameserver".
                calls.Add($"{context.Request.HttpMethod} {context.Request.Url!.AbsolutePath} {context.Request.ContentType} {body}".TrimEnd());
                Monitor.PulseAll(calls);
            }
            context.Response.StatusCode = (int)Answer;
            if (context.Request.HttpMethod == "GET" && Answer == HttpStatusCode.OK)
            {
                byte[] json = Encoding.UTF8.GetBytes(GameServerJson);
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(json);
            }
            context.Response.Close();
        }
    }
}

/*
 * Replaces the network beneath the services' HTTP clients. SendAsync reads and decrypts the body,
 * records the request, then either answers at once through Respond or parks a pending reply that
 * ReleaseOne completes later. Requests can arrive on other threads than the test's, hence the
 * concurrent queues.
 */
using System.Collections.Concurrent;
using System.Text;
using Vorn.Services.Api;
using Vorn.Services.Config;

namespace Vorn.Services.Tests.Support;

/// <summary>
/// Answers HTTP requests in process. Each request is recorded with its decrypted body; the reply
/// comes from <see cref="Respond"/>, or, with <see cref="HoldReplies"/>, waits until the test
/// releases it.
/// </summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    private readonly ApiEnvelope envelope = new(OnlineSettings.DefaultCipherKey);
    private readonly ConcurrentQueue<TaskCompletionSource<HttpResponseMessage>> held = new();

    /// <summary>
    /// Body is the text as sent. Json is the decrypted text, the form body unchanged, or null when
    /// it is neither.
    /// </summary>
    public sealed record Seen(string Path, string? ContentType, string Body, string? Json, string? Key = null);

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>Builds the reply to a request (path, decrypted JSON or form text); null = transport failure.</summary>
    public Func<string, string?, HttpResponseMessage?> Respond { get; set; } = (_, _) => Encrypted("{\"STATUS\":true}");

    /// <summary>
    /// Looked at once, when a request arrives; turning it off does not release requests already
    /// held.
    /// </summary>
    public bool HoldReplies { get; set; }

    public int HeldCount => held.Count;

    public List<Seen> Paths(string path) => Requests.Where(r => r.Path == path).ToList();

    public static HttpResponseMessage Encrypted(string json) =>
        new(System.Net.HttpStatusCode.OK) { Content = new StringContent(new ApiEnvelope(OnlineSettings.DefaultCipherKey).Encrypt(json)) };

    public static HttpResponseMessage Plain(string text) =>
        new(System.Net.HttpStatusCode.OK) { Content = new StringContent(text) };

    /// <summary>Lets the oldest held request answer.</summary>
    public void ReleaseOne()
    {
        if (!held.TryDequeue(out TaskCompletionSource<HttpResponseMessage>? reply))
        {
            throw new InvalidOperationException("no request is waiting");
        }
        Seen last = Requests.Last();
        // Respond runs at release and not on arrival, so a test can replace it while the request
        // waits.
        reply.SetResult(Respond(last.Path, last.Json) ?? throw new InvalidOperationException("held replies cannot fail"));
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        string? contentType = request.Content?.Headers.TryGetValues("Content-Type", out IEnumerable<string>? values) == true
            ? string.Join(",", values) : null;
        // Form posts are not encrypted, so decryption yields null and the body is kept as it is,
        // but only for that content type.
        string? json = envelope.TryDecrypt(body) ?? (contentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) == true ? body : null);
        string? key = request.Headers.TryGetValues(Vorn.Services.Account.InstallationKey.HeaderName, out IEnumerable<string>? keys) ? string.Join(",", keys) : null;
        var seen = new Seen(request.RequestUri!.AbsolutePath, contentType, body, json, key);
        // Recorded before the reply, so held and failing requests are visible to the test too.
        Requests.Enqueue(seen);
        if (HoldReplies)
        {
            // Without this option SetResult could run the client's continuation inside ReleaseOne,
            // on the test's thread.
            var reply = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
            held.Enqueue(reply);
            return await reply.Task;
        }
        // HttpRequestException is what HttpClient raises when a connection fails, so callers take
        // their real network-error path.
        return Respond(seen.Path, json) ?? throw new HttpRequestException("connection refused");
    }
}

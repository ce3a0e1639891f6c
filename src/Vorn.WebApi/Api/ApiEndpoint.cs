/*
 * Answers the encrypted web API by looking up the command, decrypting and parsing the body,
 * running the handler and encrypting its reply. The constructor lets each command group register
 * its handlers in one shared table, which HandleAsync then looks up by the name in the route.
 * Refusals from these steps or from a handler travel as ApiRejection and are logged and answered
 * in one place, as unencrypted plain text.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vorn.Services.Api;
using Vorn.WebApi.Access;
using Vorn.WebApi.Api.Commands;
using Vorn.WebApi.Guard;

namespace Vorn.WebApi.Api;

/// <summary>
/// POST /api3/{command}: the body is the Base64 of the AES-encrypted JSON request, and so is the
/// reply. A request that cannot be read is refused with a 4xx status and a short plain-text reason,
/// before anything is stored.
/// </summary>
public sealed class ApiEndpoint
{
    /// <summary>
    /// The catch-all also matches names with slashes, so such paths reach HandleAsync and get its
    /// 404.
    /// </summary>
    public const string RoutePattern = "/api3/{**command}";

    /// <summary>
    /// Names match by exact case.
    /// </summary>
    private readonly Dictionary<string, ApiHandler> commands = new(StringComparer.Ordinal);
    private readonly ApiEnvelope envelope;
    private readonly ApiContext context;
    private readonly ILogger logger;

    public ApiEndpoint(ApiContext context, ILogger logger)
    {
        this.context = context;
        this.logger = logger;
        envelope = new ApiEnvelope(context.Settings.CipherKey);
        new UserCommands(context).Register(commands);
        new FriendCommands(context).Register(commands);
        new RecordCommands(context).Register(commands);
        new MoveCommands(context).Register(commands);
        new PresenceCommands(context).Register(commands);
    }

    /// <summary>True for the name of a command this endpoint answers.</summary>
    public bool IsCommand(string name) => commands.ContainsKey(name);

    /// <summary>
    /// The command name and key header are checked first, so a request refused for either costs no
    /// body read or decryption.
    /// </summary>
    public async Task HandleAsync(HttpContext http)
    {
        string command = http.Request.RouteValues["command"] as string ?? "";
        CancellationToken ct = http.RequestAborted;
        try
        {
            if (!commands.TryGetValue(command, out ApiHandler? handler))
            {
                throw new ApiRejection(StatusCodes.Status404NotFound, "unknown command");
            }
            // A missing header passes with a null hash; whether a key is needed is decided later,
            // as in KeyCheck.
            if (!CallerKey.TryRead(http.Request.Headers, out string? keyHash))
            {
                throw ApiRejection.BadRequest(KeyCheck.MalformedKey);
            }
            string body = await RequestBody.ReadTextAsync(http.Request, context.Settings.MaxBodyBytes, ct);
            string json = Decrypt(body);
            using JsonDocument document = Parse(json);
            // The request reads from the parsed document, which is disposed when this block ends,
            // so a handler must not keep its elements.
            object reply = await handler(new ApiRequest(document.RootElement, json, keyHash, http.Connection.RemoteIpAddress), ct);
            // The reply is complete before the response is touched, so a handler's rejection can
            // still set its own status.
            string text = envelope.Encrypt(JsonSerializer.Serialize(reply, reply.GetType(), ApiJson.ReplyOptions));
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync(text, ct);
        }
        catch (ApiRejection rejection)
        {
            // The name comes from the caller's URL, hence the escaping before it is logged.
            logger.LogWarning("Refused web API request {Command} from {Address}: {Status} {Reason}", LogText.Escape(command),
                http.Connection.RemoteIpAddress, rejection.Status, rejection.Message);
            await PlainText.WriteAsync(http, rejection.Status, rejection.Message, rejection.RetryAfterSeconds);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The caller went away; there is no one to answer.
        }
    }

    private string Decrypt(string body)
    {
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(body.Trim());
        }
        catch (FormatException)
        {
            throw ApiRejection.BadRequest("body is not Base64");
        }
        try
        {
            // Strict decoding throws on bytes that are not UTF-8 instead of putting replacement
            // characters into the JSON.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(envelope.Decrypt(cipher));
        }
        catch (Exception ex) when (ex is CryptographicException or DecoderFallbackException)
        {
            throw ApiRejection.BadRequest("body does not decrypt");
        }
    }

    /// <summary>
    /// The caller must dispose the result. Valid JSON that is not an object passes here and is
    /// refused by the ApiRequest constructor.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            throw ApiRejection.BadRequest("body is not JSON");
        }
    }
}

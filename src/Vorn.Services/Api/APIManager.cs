using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Config;

namespace Vorn.Services.Api;

/// <summary>
/// The client's only door to the web API. Every call is one POST of an encrypted JSON table to
/// <see cref="APIURI"/> + "/api3/" + command; completions always run on the main loop, with the
/// decrypted reply text or null. Immediate requests may overlap; queued ones go out one at a time,
/// each after the previous one's completion has run.
/// </summary>
public sealed class APIManager : IDisposable
{
    public const string APIROOT = "/api3/";
    public const string ContentType = "application/jsonostrel";
    public const string API_CashProductBuy = "CashProductBuy/payment2";
    public const string API_UserRank = "UserRank";
    public const string API_UserSet = "UserSet2";
    public const string API_UserFriendsRank = "UserFriendsRank";
    public const string API_UserAction = "UserAction";
    public const string API_CNFriendSearch = "CNFriendSearch";
    public const string API_CNFriendSet = "CNFriendSet";
    public const string API_CNFriendAgree = "CNFriendAgree";
    public const string API_CNFriendDelete = "CNFriendDelete";
    public const string API_CNUserFriendRank = "CNUserFriendRank";
    public const string API_AccountMoveCode = "AccountMoveCode";
    public const string API_AccountMoveClaim = "AccountMoveClaim";
    public const string API_PresenceSet = "PresenceSet";
    public const string API_FriendPresence = "FriendPresence";
    public const string API_InviteMake = "InviteMake";
    public const string API_InviteJoin = "InviteJoin";

    private readonly Queue<RequestData> requestQueue = new();
    private readonly HttpClient http;
    private readonly ApiEnvelope envelope;
    private readonly MainLoopDispatcher mainLoop;
    private readonly OnlineSettings settings;
    private readonly IDataLog log;
    private readonly IAnalyticsSink analytics;
    private readonly TimeProvider clock;
    private int inFlight;

    public APIManager(OnlineSettings settings, MainLoopDispatcher mainLoop, IDataLog log,
        HttpMessageHandler? handler = null, IAnalyticsSink? analytics = null, TimeProvider? clock = null)
    {
        this.settings = settings;
        this.mainLoop = mainLoop;
        this.log = log;
        this.analytics = analytics ?? NoAnalytics.Instance;
        this.clock = clock ?? TimeProvider.System;
        envelope = new ApiEnvelope(settings);
        http = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds),
        };
        APIURI = settings.ApiBaseUrl;
    }

    /// <summary>The web API base URL without a trailing slash; empty while offline.</summary>
    public string APIURI { get; set; }

    /// <summary>Called on every transport failure while installed (the login flow's hook).</summary>
    public Action? execptionHandler { get; set; }

    /// <summary>Requests queued and not yet completed, the one in flight included.</summary>
    public int requestQueueCount { get; private set; }

    /// <summary>The logged-in user's id, for purchase and action records.</summary>
    public Func<string?> CurrentUserId { get; set; } = () => null;

    /// <summary>This installation's key for the X-Vorn-Key header; null sends none.</summary>
    public Func<string?> InstallationKeyHeader { get; set; } = () => null;

    /// <summary>
    /// The web API refused a request for its installation key (401 without one, 403 when the user id
    /// is bound to another installation's key, 410 when the account moved away from this installation):
    /// the command, the status and the web API's reason, on the main loop, before the request's completion runs.
    /// </summary>
    public event Action<string, int, string>? Refused;

    /// <summary>Stands in for the user id in action records before anyone has logged in.</summary>
    public string DeviceUniqueIdentifier { get; set; } = Environment.MachineName;

    public ApiEnvelope Envelope => envelope;

    /// <summary>Exchanges started whose completion has not yet run on the main loop.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Immediate send: starts the exchange and returns at once.</summary>
    public void Request(string api, IReadOnlyDictionary<string, object?> data, Action<string?>? onComplete)
    {
        _ = Exchange(api, data, reply =>
        {
            onComplete?.Invoke(reply);
        });
    }

    /// <summary>Immediate send with another installation key than this one's (an account being carried over).</summary>
    public void Request(string api, IReadOnlyDictionary<string, object?> data, Action<string?>? onComplete, string keyHeader)
    {
        _ = Exchange(api, data, reply => onComplete?.Invoke(reply), keyHeader);
    }

    /// <summary>Queued send: requests go out strictly one after another in the order added.</summary>
    public void AddRequestQueue(RequestData req)
    {
        ArgumentNullException.ThrowIfNull(req);
        requestQueue.Enqueue(req);
        requestQueueCount++;
        if (requestQueueCount == 1)
        {
            log.Info("Request Queue Start");
            QueueCheck();
        }
    }

    private void QueueCheck()
    {
        if (requestQueueCount <= 0 || requestQueue.Count == 0)
        {
            requestQueueCount = 0;
            log.Info("Request Queue Complete");
            return;
        }
        log.Info("Request Queue Process : " + requestQueueCount);
        RequestData req = requestQueue.Dequeue();
        _ = Exchange(req.api, req.data, reply =>
        {
            try
            {
                req.onComplete?.Invoke(reply);
            }
            finally
            {
                requestQueueCount--;
                QueueCheck();
            }
        });
    }

    /// <summary>Records a purchase or currency change with the web API, queued and fire-and-forget.</summary>
    public void ProductBuy(PurchaseRecord purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        string marketDiv = GetMarketDiv();
        var table = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["user_uid"] = CurrentUserId(),
            ["buytype"] = purchase.BuyType,
            ["bundleid"] = marketDiv,
            ["market_div"] = marketDiv,
            ["market_payno"] = "",
            ["market_orderno"] = purchase.OrderId,
            ["market_time"] = clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture),
            ["market_state"] = "",
            ["market_productid"] = purchase.ItemId,
            ["platform"] = GetPlatform(),
            ["gem"] = purchase.Gem,
            ["version"] = settings.AppVersion,
            ["price"] = purchase.Price,
            ["currency"] = purchase.Currency,
            ["product_uid"] = purchase.ItemId,
        };
        if (!string.IsNullOrEmpty(purchase.Payload))
        {
            table["pay_data"] = purchase.Payload;
        }
        table["OS"] = RuntimeInformation.OSDescription;
        AddRequestQueue(new RequestData { api = API_CashProductBuy, data = table, onComplete = LogReply(API_CashProductBuy) });
        TDTrackEvent("ProductBuy", "productId = " + purchase.ItemId, table);
    }

    public void ProductBuy(string orderId, string itemId, string buyType, string price, string currency, string gem, string? payload) =>
        ProductBuy(new PurchaseRecord(itemId, buyType, price) { OrderId = orderId, Currency = currency, Gem = gem, Payload = payload });

    /// <summary>Records a user action with the web API, queued and fire-and-forget.</summary>
    public void EventUpdate(string actiontype, string actionname, string actionvalue)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["muid"] = CurrentUserId() ?? DeviceUniqueIdentifier,
            ["actiontype"] = actiontype,
            ["actionname"] = actionname,
            ["actionvalue"] = actionvalue,
            ["actionos"] = RuntimeInformation.OSDescription,
            ["market_div"] = GetMarketDiv(),
            ["platform"] = GetPlatform(),
            ["version"] = settings.AppVersion,
        };
        AddRequestQueue(new RequestData { api = API_UserAction, data = table, onComplete = LogReply(API_UserAction) });
        TDTrackEvent(actiontype, actionname + " = " + actionvalue, table);
    }

    /// <summary>Hands an event to analytics; the international channel sends none.</summary>
    public void TDTrackEvent(string eventId, string eventLabel, IReadOnlyDictionary<string, object?> parameters)
    {
        if (settings.IsInternationalChannel)
        {
            return;
        }
        analytics.TrackEvent(eventId, eventLabel, parameters);
    }

    public static string GetPlatform()
    {
        if (OperatingSystem.IsAndroid())
        {
            return "AND";
        }
        return OperatingSystem.IsIOS() ? "IOS" : "ETC";
    }

    public string GetMarketDiv()
    {
        if (OperatingSystem.IsAndroid())
        {
            return settings.IsInternationalChannel ? "googleplay" : settings.ChannelId;
        }
        return OperatingSystem.IsIOS() ? "applestore" : "unknown";
    }

    public static string AES_encrypt(string text, string key) => new ApiEnvelope(key).Encrypt(text);

    public static string AES_decrypt(string text, string key) => new ApiEnvelope(key).Decrypt(text);

    public static byte[] AES_encrypt(byte[] bytes, string key) => new ApiEnvelope(key).Encrypt(bytes);

    public static byte[] AES_decrypt(byte[] bytes, string key) => new ApiEnvelope(key).Decrypt(bytes);

    public void Dispose() => http.Dispose();

    private Action<string?> LogReply(string api) => reply => log.Info(api + " : " + (reply ?? "(no reply)"));

    /// <summary>Runs one exchange off the main loop and posts its outcome back to it.</summary>
    private async Task Exchange(string api, IReadOnlyDictionary<string, object?> data, Action<string?> complete, string? keyHeader = null)
    {
        // Read on the main loop, before the exchange leaves it.
        keyHeader ??= InstallationKeyHeader();
        Interlocked.Increment(ref inFlight);
        Action<string?> finish = reply =>
        {
            Interlocked.Decrement(ref inFlight);
            complete(reply);
        };
        string body;
        try
        {
            body = envelope.Encrypt(ApiJson.WriteTable(data));
        }
        catch (ArgumentException ex)
        {
            log.Error("Web API request " + api + " not sent: " + ex.Message);
            mainLoop.Post(() => finish(null));
            return;
        }

        string? reply = null;
        string? failure = null;
        int status = 0;
        if (string.IsNullOrWhiteSpace(APIURI))
        {
            failure = "offline (no web API base URL)";
        }
        else
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, APIURI + APIROOT + api)
                {
                    Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
                };
                request.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
                if (keyHeader is not null)
                {
                    request.Headers.TryAddWithoutValidation(Account.InstallationKey.HeaderName, keyHeader);
                }
                using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
                reply = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                status = (int)response.StatusCode;
            }
            catch (Exception ex)
            {
                // Whatever ends the exchange without a body is a transport failure: the completion,
                // and the queue waiting behind it, must still run.
                failure = ex is OperationCanceledException ? "timed out" : ex.Message;
            }
        }

        mainLoop.Post(() =>
        {
            if (failure is not null)
            {
                log.Error("Web API " + api + " failed: " + failure);
                try
                {
                    execptionHandler?.Invoke();
                }
                finally
                {
                    finish(null);
                }
                return;
            }
            if (status is 401 or 403 or 410)
            {
                // The web API refuses with a short plain-text reason; the completion still gets null.
                string reason = new((reply ?? "").Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
                log.Error("Web API " + api + " refused (" + status + "): " + reason);
                Refused?.Invoke(api, status, reply ?? "");
            }
            finish(envelope.TryDecrypt(reply));
        });
    }
}

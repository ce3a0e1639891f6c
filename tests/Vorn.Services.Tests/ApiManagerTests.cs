/*
 * Exercises APIManager over a fake HTTP handler and a main loop pumped by hand, both for immediate
 * requests and for queued ones, including the purchase and event calls that use the queue.
 * Completions run only while the loop is pumped, so a test pumps before it looks at results. The
 * constructor makes a manager for the international channel; a test that needs another channel
 * disposes it and makes a new one over the same handler, loop, log and analytics.
 */
using System.Text.Json;
using Vorn.Data.Common;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.Tests.Support;

namespace Vorn.Services.Tests;

public sealed class ApiManagerTests : IDisposable
{
    private readonly FakeHttpHandler http = new();
    private readonly MainLoopDispatcher loop = new();
    private readonly RecordingLog log = new();
    private readonly RecordingAnalytics analytics = new();
    private APIManager api;

    public ApiManagerTests()
    {
        api = Make(OnlineSettings.InternationalChannelId);
    }

    private APIManager Make(string channel) =>
        new(new OnlineSettings { ApiBaseUrl = "http://api.test:8088", ChannelId = channel }, loop, log, http, analytics);

    [Fact]
    public void Immediate_request_posts_the_envelope_and_completes_on_the_main_loop()
    {
        http.Respond = (_, _) => FakeHttpHandler.Encrypted("{\"STATUS\":true,\"n\":1}");
        string? reply = "not yet";
        api.Request(APIManager.API_UserRank, new Dictionary<string, object?>
        {
            ["muid"] = "900123456",
            ["nation"] = 3,
            ["fuids"] = new[] { "a", "b" },
            ["imgurl"] = null,
        }, r => reply = r);

        // The callback has to wait for the main loop, so nothing may have changed before the first
        // pump.
        Assert.Equal("not yet", reply);
        loop.PumpIdle(api);

        Assert.Equal("{\"STATUS\":true,\"n\":1}", reply);
        FakeHttpHandler.Seen seen = Assert.Single(http.Requests);
        Assert.Equal("/api3/UserRank", seen.Path);
        Assert.Equal("application/jsonostrel", seen.ContentType);
        using JsonDocument body = JsonDocument.Parse(seen.Json!);
        Assert.Equal("900123456", body.RootElement.GetProperty("muid").GetString());
        Assert.Equal(3, body.RootElement.GetProperty("nation").GetInt32());
        Assert.Equal(["a", "b"], body.RootElement.GetProperty("fuids").EnumerateArray().Select(e => e.GetString()));
        // A null value is sent as JSON null; the key is not dropped.
        Assert.Equal(JsonValueKind.Null, body.RootElement.GetProperty("imgurl").ValueKind);
    }

    [Theory]
    [InlineData("html", 0)] // an HTML error page: null, no hook
    [InlineData("transport", 1)] // no response: the hook once, then null
    [InlineData("stream reset", 1)] // any other failure of the exchange counts as transport too
    public void Failures_complete_with_null(string failure, int hookCalls)
    {
        http.Respond = (_, _) => failure switch
        {
            "html" => FakeHttpHandler.Plain("<html>502</html>"),
            "stream reset" => throw new IOException("connection reset by peer"),
            _ => null,
        };
        int hooks = 0;
        var order = new List<string>();
        // The shared list records the sequence, so the test can tell that a hook runs before the
        // callback and not after it.
        api.execptionHandler = () => { hooks++; order.Add("hook"); };
        string? reply = "unset";
        api.Request(APIManager.API_UserRank, new Dictionary<string, object?>(), r => { reply = r; order.Add("callback"); });
        loop.PumpIdle(api);

        Assert.Null(reply);
        Assert.Equal(hookCalls, hooks);
        Assert.Equal("callback", order[^1]);
    }

    [Fact]
    public void Queued_requests_go_one_at_a_time_each_after_the_previous_completion()
    {
        http.HoldReplies = true;
        var events = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its turns; without this copy each completion
            // would report the final value.
            int n = i;
            // The text includes the number of requests sent by the time of completion. "done 0
            // sent 1" therefore proves that the second request had not left before the first was
            // completed.
            api.AddRequestQueue(new RequestData
            {
                api = APIManager.API_UserAction,
                data = new Dictionary<string, object?> { ["n"] = n },
                onComplete = _ => events.Add("done " + n + " sent " + http.Requests.Count),
            });
        }
        // The count includes the request at the head of the queue, which has not completed yet.
        Assert.Equal(3, api.requestQueueCount);

        for (int i = 0; i < 3; i++)
        {
            // Exactly one held reply per turn: the next request appears only after the release and
            // completion of the one before.
            loop.PumpUntil(() => http.HeldCount == 1);
            Assert.Equal(i + 1, http.Requests.Count);
            http.ReleaseOne();
            loop.PumpUntil(() => events.Count == i + 1);
        }
        loop.PumpIdle(api);

        Assert.Equal(["done 0 sent 1", "done 1 sent 2", "done 2 sent 3"], events);
        Assert.Equal([0, 1, 2], http.Requests.Select(r => JsonDocument.Parse(r.Json!).RootElement.GetProperty("n").GetInt32()));
        Assert.Equal(0, api.requestQueueCount);

        // A request added after the queue ran empty must start it again, which is why the start
        // and complete lines are each logged twice.
        api.AddRequestQueue(new RequestData { api = APIManager.API_UserAction });
        loop.PumpUntil(() => http.HeldCount == 1);
        http.ReleaseOne();
        loop.PumpIdle(api);
        Assert.Equal(2, log.Lines.Count(l => l == "I Request Queue Start"));
        Assert.Equal(2, log.Lines.Count(l => l == "I Request Queue Complete"));
    }

    [Fact]
    public void A_throwing_completion_does_not_stall_the_queue()
    {
        // Receives the exception that the first completion throws on purpose.
        loop.OnError = _ => { };
        bool secondRan = false;
        api.AddRequestQueue(new RequestData { api = "A", onComplete = _ => throw new InvalidOperationException("boom") });
        api.AddRequestQueue(new RequestData { api = "B", onComplete = _ => secondRan = true });
        loop.PumpIdle(api);
        Assert.True(secondRan);
    }

    /// <summary>
    /// The second column is the number of analytics events: none on the international channel, one
    /// on another. The purchase record is sent in both cases.
    /// </summary>
    [Theory]
    [InlineData("pq001", 0)]
    [InlineData("cn01", 1)]
    public void ProductBuy_queues_the_purchase_record_and_tracks_it_off_the_international_channel(string channel, int events)
    {
        api.Dispose();
        api = Make(channel);
        // Supplies the user_uid of the purchase record, read through a delegate.
        api.CurrentUserId = () => "900111222";
        api.ProductBuy("", "SKIN_GOLD_gold300", "GOLD", "300", "GOLD", "", null);
        loop.PumpIdle(api);

        FakeHttpHandler.Seen seen = Assert.Single(http.Requests);
        Assert.Equal("/api3/CashProductBuy/payment2", seen.Path);
        JsonElement body = JsonDocument.Parse(seen.Json!).RootElement;
        string[] keys = body.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        // Both lists are sorted because property order does not matter; a missing or an extra
        // field fails the comparison.
        Assert.Equal(new[] { "OS", "bundleid", "buytype", "currency", "gem", "market_div", "market_orderno", "market_payno",
            "market_productid", "market_state", "market_time", "platform", "price", "product_uid", "user_uid", "version" }.Order(StringComparer.Ordinal), keys);
        Assert.Equal("900111222", body.GetProperty("user_uid").GetString());
        Assert.Equal("SKIN_GOLD_gold300", body.GetProperty("product_uid").GetString());
        Assert.Equal("300", body.GetProperty("price").GetString());
        Assert.Equal(events, analytics.Events.Count(e => e == "ProductBuy productId = SKIN_GOLD_gold300"));
    }

    /// <summary>
    /// No CurrentUserId is set here, so the device identifier takes the place of the user id in
    /// muid.
    /// </summary>
    [Fact]
    public void EventUpdate_queues_a_user_action_with_the_device_id_before_login()
    {
        api.Dispose();
        api = Make("cn01");
        api.DeviceUniqueIdentifier = "device-1";
        api.EventUpdate("menu", "open", "shop");
        loop.PumpIdle(api);

        JsonElement body = JsonDocument.Parse(Assert.Single(http.Paths("/api3/UserAction")).Json!).RootElement;
        // ETC and unknown are the values sent when the test sets neither platform nor market.
        Assert.Equal(("device-1", "menu", "open", "shop", "ETC", "unknown"),
            (body.GetProperty("muid").GetString(), body.GetProperty("actiontype").GetString(), body.GetProperty("actionname").GetString(),
             body.GetProperty("actionvalue").GetString(), body.GetProperty("platform").GetString(), body.GetProperty("market_div").GetString()));
        Assert.Equal(["menu open = shop"], analytics.Events);
    }

    [Fact]
    public void Offline_requests_fail_without_touching_the_network()
    {
        // An empty address means offline: the caller still gets its completion, with null, and no
        // request reaches the handler.
        api.APIURI = "";
        string? reply = "unset";
        api.Request(APIManager.API_UserRank, new Dictionary<string, object?>(), r => reply = r);
        loop.PumpIdle(api);
        Assert.Null(reply);
        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// Disposes the current manager; a test that replaces the first one has already disposed it.
    /// </summary>
    public void Dispose() => api.Dispose();

    private sealed class RecordingAnalytics : IAnalyticsSink
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Joins id and label with a space and leaves the parameters out, so "menu open = shop" is
        /// the id menu with the label "open = shop".
        /// </summary>
        public void TrackEvent(string eventId, string eventLabel, IReadOnlyDictionary<string, object?> parameters) =>
            Events.Add(eventId + " " + eventLabel);
    }
}

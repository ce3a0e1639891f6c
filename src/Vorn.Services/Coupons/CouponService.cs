using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.User;

namespace Vorn.Services.Coupons;

/// <summary>
/// The publisher's coupon service: the switch that shows the coupon button, and redemption by
/// signed form posts whose replies are trusted only with errno "0" and a matching signature.
/// </summary>
public sealed class CouponService : IDisposable
{
    public const string OpenPath = "/newCdkey/is_open_cdkey.php";
    public const string ExchangePath = "/newCdkey/exchange.php";

    private readonly OnlineSettings settings;
    private readonly UserData userData;
    private readonly IServicesPresenter presenter;
    private readonly MainLoopDispatcher mainLoop;
    private readonly IDataLog log;
    private readonly HttpClient http;

    public CouponService(OnlineSettings settings, UserData userData, IServicesPresenter presenter, MainLoopDispatcher mainLoop,
        IDataLog log, HttpMessageHandler? handler = null)
    {
        this.settings = settings;
        this.userData = userData;
        this.presenter = presenter;
        this.mainLoop = mainLoop;
        this.log = log;
        http = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds),
        };
    }

    /// <summary>This installation's key for the X-Vorn-Key header; null sends none.</summary>
    public Func<string?> InstallationKeyHeader { get; set; } = () => null;

    /// <summary>Whether coupons are enabled, as the service last said.</summary>
    public bool IS_COUPON_OPEN { get; private set; }

    /// <summary>Asks whether coupons are enabled (regional channels only) and shows the button accordingly.</summary>
    public void CheckCouponOpen()
    {
        if (settings.IsInternationalChannel)
        {
            return;
        }
        var form = new Dictionary<string, string>
        {
            ["pemmick_key"] = settings.CouponAppKey,
            ["channelid"] = settings.ChannelId,
            ["ver"] = settings.AppVersion,
        };
        Post(OpenPath, form, reply =>
        {
            if (reply is not null)
            {
                log.Info("Coupon switch : " + reply);
                CouponOpenResult? result = ApiJson.TryRead<CouponOpenResult>(reply);
                if (result is not null && result.errno == "0")
                {
                    IS_COUPON_OPEN = result.isOpen == "1";
                }
            }
            presenter.SetCouponButtonVisible(IS_COUPON_OPEN);
        });
    }

    /// <summary>Redeems a coupon code for the current user.</summary>
    public void ClickSendCoupon(string code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return;
        }
        presenter.ShowPending(true);
        string userId = userData.Current.userid;
        string sign = CouponDigest.RequestSign(settings.CouponAppKey, code, userId, settings.CouponSignString);
        log.Info("coupon sign : " + sign);
        var form = new Dictionary<string, string>
        {
            ["pemmick_key"] = settings.CouponAppKey,
            ["cdkey"] = code,
            ["pemmick_uid"] = userId,
            ["sign"] = sign,
        };
        Post(ExchangePath, form, reply =>
        {
            presenter.ShowPending(false);
            if (reply is null)
            {
                // The player learns that the code did not reach the service; it can be sent again.
                presenter.ShowNotice(presenter.Localize("MAIN_12"));
                return;
            }
            log.Info("Form upload complete!");
            HandleRedeemReply(reply);
        });
    }

    public void Dispose() => http.Dispose();

    /// <summary>The record's mark of a coupon code that paid out.</summary>
    public static string PaidMark(string code) => "coupon:" + code;

    private void HandleRedeemReply(string reply)
    {
        CouponResult result = ApiJson.TryRead<CouponResult>(reply) ?? new CouponResult { errno = "100", errmsg = "error" };
        if (result.errno != "0")
        {
            presenter.ShowNotice(result.errmsg);
            return;
        }
        if (!CouponDigest.IsReplySigned(result.code, result.sign, settings.CouponSignString))
        {
            log.Error("Coupon reply ignored: its signature does not match");
            return;
        }
        // The service answers a repeated redemption again for a while, so that a reply lost on its way
        // is not a reward lost; the mark in the record makes sure each code pays once.
        string mark = PaidMark(result.code);
        if (userData.Current.HasPaidMark(mark))
        {
            presenter.ShowNotice(presenter.Localize("COUPON_ALREADY_USED"));
            return;
        }
        long gold = 0;
        long gems = 0;
        foreach (CouponResult.rewardItem item in result.data ?? [])
        {
            if (item.name == "gold")
            {
                gold += item.count;
            }
            else if (item.name == "diamonds")
            {
                gems += item.count;
            }
        }
        userData.Current.AddPaidMark(mark);
        if (RewardPayout.Credit(gold, gems, userData, presenter) is not { } message)
        {
            userData.SaveLoginData();
            return;
        }
        if (!presenter.IsConnecting)
        {
            presenter.CloseCouponPopup();
        }
        presenter.OpenCouponResult(message, new Reward(gold, gems));
    }

    /// <summary>Posts a URL-encoded form; the reply text (or null after a network error, logged) arrives on the main loop.</summary>
    private void Post(string path, Dictionary<string, string> form, Action<string?> onReply)
    {
        if (string.IsNullOrEmpty(settings.CouponServiceUrl))
        {
            log.Error("Coupon service not configured (CouponServiceUrl is empty)");
            mainLoop.Post(() => onReply(null));
            return;
        }
        _ = PostAsync(settings.CouponServiceUrl + path, form, InstallationKeyHeader(), onReply);
    }

    private async Task PostAsync(string url, Dictionary<string, string> form, string? keyHeader, Action<string?> onReply)
    {
        string? reply = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) };
            if (keyHeader is not null)
            {
                request.Headers.TryAddWithoutValidation(InstallationKey.HeaderName, keyHeader);
            }
            using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
            reply = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // Any failure of the post counts as a network error, so the pending overlay always goes away.
            string reason = ex is OperationCanceledException ? "timed out" : ex.Message;
            mainLoop.Post(() => log.Error("Coupon service " + url + " failed: " + reason));
        }
        mainLoop.Post(() => onReply(reply));
    }
}

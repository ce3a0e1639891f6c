using Vorn.Services.Config;

namespace Vorn.Game.Frontend;

/// <summary>
/// The distribution channel's options: which features the build has and where its servers are.
/// Made once at start from the online settings (files and environment, VORN_CHANNEL_ID picks the
/// channel) and never changed while the game runs. "pq001" is the international channel.
/// </summary>
public sealed record AndroidConnectChannelOptions
{
    public const string DefaultMasterServerAddress = "127.0.0.1";
    public const int DefaultMasterServerPort = 45001;
    public const string DefaultApiServerAddress = "http://api.vorn.game:8088";

    public string sPEMMICKID { get; init; } = OnlineSettings.InternationalChannelId;
    public string sPEMMICKSDK { get; init; } = OnlineSettings.DefaultCouponAppKey;
    public string sYUMINTERAD { get; init; } = "";
    public int iLOGIN_SUPPORT_PLATFORM { get; init; } = 2;
    public int iPAY_SUPPORT_PLATFORM { get; init; }
    public string sMASTERSERVER_ADDRESS { get; init; } = DefaultMasterServerAddress;
    public int iMASTERSERVER_PORT { get; init; } = DefaultMasterServerPort;
    public string sAPISERVER_ADDRESS { get; init; } = DefaultApiServerAddress;
    public bool bINIT { get; init; } = true;
    public bool bLOGIN { get; init; } = true;
    public bool bDOPAY { get; init; } = true;
    public bool bSUBMITEXTENDDATA { get; init; } = true;
    public bool bLOGOUT { get; init; }
    public bool bLOGO { get; init; }
    public bool bLAUNCHICON { get; init; }
    public bool bFLOATINGMENU { get; init; }

    /// <summary>Shows the profile popup's switch-user button.</summary>
    public bool bSWITCHUSER { get; init; }

    /// <summary>Shows the profile popup's user-centre button.</summary>
    public bool bUSERCENTER { get; init; }

    /// <summary>Shows the profile popup's feedback button.</summary>
    public bool bUSERFEEDBACK { get; init; }

    /// <summary>The channel's own layer handles quitting: the back key never offers the quit dialog.</summary>
    public bool bQUIT { get; init; }

    /// <summary>Shows the ranking window's invite button and the friend popup's messenger buttons.</summary>
    public bool bCAN_SHARE { get; init; }

    /// <summary>Shows the main menu's share button.</summary>
    public bool bCAN_SHARE_PHOTO { get; init; }

    /// <summary>Interstitial advertising allowed after a game.</summary>
    public bool bCAN_YUMIINTERST_AD { get; init; }

    /// <summary>Shows the developer panel (server override).</summary>
    public bool bDEVOSTREL { get; init; }

    /// <summary>The international build ("pq001"); every other id is a regional channel.</summary>
    public bool IsInternational => sPEMMICKID == OnlineSettings.InternationalChannelId;

    /// <summary>The options of this build: channel id and coupon key from the online settings, the rest their defaults.</summary>
    public static AndroidConnectChannelOptions From(OnlineSettings settings) => new()
    {
        sPEMMICKID = settings.ChannelId,
        sPEMMICKSDK = settings.CouponAppKey,
        sAPISERVER_ADDRESS = settings.IsOnline ? settings.ApiBaseUrl : DefaultApiServerAddress,
    };
}

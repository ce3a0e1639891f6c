namespace Vorn.Services.User;

/// <summary>The platform a user logged in with.</summary>
public enum PemmickPlatformType
{
    PemmickNonePlatform = 0,
    PemmickFacebookPlatform = 1,
    PemmickWeChatPlatform = 2,
    PemmickQQPlatform = 3,
    /// <summary>A guest, whose id is made on the device.</summary>
    PemmickVisitor = 4,
    PemmickWeChatQQPlatform = 5,
    PemmickChennelPlatform = 6,
}

namespace Vorn.Services.Api.Records;

/// <summary>The "InviteJoin" reply: the server an invite code leads to, or why it leads nowhere.</summary>
public sealed class INVITEJOINDATA
{
    public const string CodeUnknown = "unknown";
    public const string CodeExpired = "expired";

    public ResData? RESDATA;
    public bool STATUS;

    /// <summary>When STATUS is false: <see cref="CodeUnknown"/> or <see cref="CodeExpired"/>.</summary>
    public string CODE = "";

    public sealed class ResData
    {
        /// <summary>"HOST:PORT".</summary>
        public string SERVER = "";
        public string NAME = "";
    }
}

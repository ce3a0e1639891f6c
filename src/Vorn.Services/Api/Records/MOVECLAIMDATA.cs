namespace Vorn.Services.Api.Records;

/// <summary>The "AccountMoveClaim" reply: the moved account's stored record, or why the code was not taken.</summary>
public sealed class MOVECLAIMDATA
{
    public const string CodeUnknown = "unknown";
    public const string CodeUsed = "used";
    public const string CodeExpired = "expired";

    public ResData? RESDATA;
    public bool STATUS;

    /// <summary>When STATUS is false: <see cref="CodeUnknown"/>, <see cref="CodeUsed"/> or <see cref="CodeExpired"/>.</summary>
    public string CODE = "";

    public sealed class ResData
    {
        public RESDATA_ITEM? MYINFO;
    }
}

namespace Vorn.Services.Api.Records;

/// <summary>The reply of a command that only stores: whether it did.</summary>
public sealed class STATUSDATA
{
    public bool STATUS;
}

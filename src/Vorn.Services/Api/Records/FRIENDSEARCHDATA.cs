namespace Vorn.Services.Api.Records;

/// <summary>The "CNFriendSearch" reply; the first user is the match.</summary>
public sealed class FRIENDSEARCHDATA
{
    public ResData? RESDATA;
    public bool STATUS;

    public sealed class ResData
    {
        public List<RESDATA_ITEM>? friend;
    }
}

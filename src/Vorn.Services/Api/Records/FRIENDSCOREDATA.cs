namespace Vorn.Services.Api.Records;

/// <summary>The "UserFriendsRank" reply: the social friends' best scores.</summary>
public sealed class FRIENDSCOREDATA
{
    public ResData? RESDATA;
    public bool STATUS;
    public string CODE = "";

    public sealed class ResData
    {
        public List<FRIEND_ITEM>? friends;
    }

    /// <summary>One row of a ranking list.</summary>
    public sealed class FRIEND_ITEM
    {
        public string muid = "";
        public string userkey = "";
        public string nickname = "";
        public string bestscore = "";
        public string picture_url = "";
    }
}

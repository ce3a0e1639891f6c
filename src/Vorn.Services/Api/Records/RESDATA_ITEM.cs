namespace Vorn.Services.Api.Records;

/// <summary>One user as the web API keeps it.</summary>
public sealed class RESDATA_ITEM
{
    public string muid = "";
    public uint nation;
    public string platform = "";
    public string nickname = "";
    public int todayscore;
    public int bestscore;
    public int lastscore;
    public string gamedate = "";
    public string updatedate = "";
    public string createdate = "";
    public string userkey = "";

    /// <summary>The JSON form of the user record as "UserSet2" stored it.</summary>
    public string userdata = "";
    public string imgurl = "";
}

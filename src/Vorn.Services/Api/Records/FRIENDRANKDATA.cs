namespace Vorn.Services.Api.Records;

/// <summary>The server-side friend list, as every "CN" friend command answers.</summary>
public sealed class FRIENDRANKDATA
{
    public ResData? RESDATA;
    public bool STATUS;

    public sealed class ResData
    {
        public List<FRIENDITEM>? friends;
    }

    public sealed class FRIENDITEM
    {
        public string friend_uid = "";

        /// <summary>"F" friends, "A" a request waiting for this user's answer, "W" a request this user sent.</summary>
        public string friend_agree_state = "";
        public string tag_invite_datetime = "";
        public string nickname = "";
        public string nation = "";
        public string bestscore = "";
        public string lastscore = "";
        public string updatedate = "";
        public string imgurl = "";
    }
}

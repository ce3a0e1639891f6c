namespace Vorn.Services.Api.Records;

/// <summary>The "UserRank" reply: day ranks, today's best, the caller's rank and record, gifts.</summary>
public sealed class RANKLISTDATA
{
    public ResData? RESDATA;
    public bool STATUS;

    public sealed class ResData
    {
        public List<DAYRANK>? USERDAYRANK;
        public List<RESDATA_ITEM>? USERRANK;
        public MYRANK? MYRANK;
        public RESDATA_ITEM? MYINFO;
        public List<GIFT>? gift;
    }

    /// <summary>One day's top player, for the hall of fame.</summary>
    public sealed class DAYRANK
    {
        public string gamedate = "";
        public string muid = "";
        public string nickname = "";
        public uint nation;
        public int todayscore;
        public int tankskin;
    }

    public sealed class MYRANK
    {
        public float percentage;
        public string mybestscore = "";
        public string myrankscore = "";
    }

    public sealed class GIFT
    {
        public string seq = "";

        /// <summary>"gold" or "gem".</summary>
        public string name = "";
        public int count;
    }
}

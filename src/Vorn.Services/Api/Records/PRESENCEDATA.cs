namespace Vorn.Services.Api.Records;

/// <summary>The "FriendPresence" reply: where each accepted friend who reported lately is.</summary>
public sealed class PRESENCEDATA
{
    public ResData? RESDATA;
    public bool STATUS;

    public sealed class ResData
    {
        public List<PLACE>? FRIENDS;
    }

    public sealed class PLACE
    {
        public string MUID = "";

        /// <summary>The game server's address as "HOST:PORT"; empty while the friend is in the menu.</summary>
        public string SERVER = "";
        public string NAME = "";

        /// <summary>Seconds since the friend's game last reported.</summary>
        public int AGE;
    }
}

using Vorn.Data;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Room;

/// <summary>A tank waiting in its reserved slot to be built on the room's next tick.</summary>
public sealed class NewPlayer
{
    public INetConnection? incConnection;
    public int reserved_uid;
    public string nickname = "";
    public bool isBot;
    public bool isLvlUp;
    public int tankid;
    public int skinid;
    public AIData? aiData;
    public int flagidx;
    public int startLevel = 1;
    public int startKillCount;
    public int startUpgradLevel_DMG;
    public int startUpgradLevel_HP;
    public int startUpgradLevel_RELOAD;
    /// <summary>-1 means the table's HP.</summary>
    public float startHP = -1;
    public string muid = "";
    public int ver = 7;
    /// <summary>A bot restored from the stored roster: no spawn protection.</summary>
    public bool isLoadBot;
}

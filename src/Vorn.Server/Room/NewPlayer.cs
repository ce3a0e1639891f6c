using System.Diagnostics.CodeAnalysis;
using Vorn.Data;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Room;

/// <summary>A tank waiting in its reserved slot to be built on the room's next tick; the room reuses placed entries.</summary>
public sealed class NewPlayer
{
    public INetConnection? incConnection;
    public int reserved_uid;
    public string nickname;
    public bool isBot;
    public bool isLvlUp;
    public int tankid;
    public int skinid;
    public AIData? aiData;
    public int flagidx;
    public int startLevel;
    public int startKillCount;
    public int startUpgradLevel_DMG;
    public int startUpgradLevel_HP;
    public int startUpgradLevel_RELOAD;
    /// <summary>-1 means the table's HP.</summary>
    public float startHP;
    public string muid;
    public int ver;
    /// <summary>A bot restored from the stored roster: no spawn protection.</summary>
    public bool isLoadBot;

    public NewPlayer() => Reset();

    /// <summary>Back to the values of a new entry.</summary>
    [MemberNotNull(nameof(nickname), nameof(muid))]
    public void Reset()
    {
        incConnection = null;
        reserved_uid = 0;
        nickname = "";
        isBot = false;
        isLvlUp = false;
        tankid = 0;
        skinid = 0;
        aiData = null;
        flagidx = 0;
        startLevel = 1;
        startKillCount = 0;
        startUpgradLevel_DMG = 0;
        startUpgradLevel_HP = 0;
        startUpgradLevel_RELOAD = 0;
        startHP = -1;
        muid = "";
        ver = 7;
        isLoadBot = false;
    }
}

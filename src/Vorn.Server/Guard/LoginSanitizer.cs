using Vorn.Data;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Guard;

/// <summary>
/// Keeps what a login asks for within the game tables: a normal tank type that exists, a skin of
/// the skin table, a flag the game has, and for a revival a level of the level table with no more
/// upgrades than the levels up to it grant. Out-of-table values fall back to the defaults (type 0,
/// skin 0, no flag, level 1); counters are cut to what the level grants.
/// </summary>
public sealed class LoginSanitizer
{
    /// <summary>Flags 1 to 141 are countries; 0 shows none.</summary>
    public const int FlagCount = 142;

    private readonly VornDatacontainer tables;
    private readonly int skinCount;
    private readonly int maxLevel;

    // granted[bit][level]: upgrades of that kind a tank holds at that level (bit 0 HP, 1 damage, 2 reload).
    private readonly int[][] granted;

    public LoginSanitizer(VornDatacontainer tables, int skinCount)
    {
        this.tables = tables ?? throw new ArgumentNullException(nameof(tables));
        if (skinCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(skinCount), "The skin table has at least the default skin.");
        }
        this.skinCount = skinCount;
        maxLevel = Math.Max(1, Math.Min(Tank.MAXLEVEL, tables.levelNewData.Length));
        granted = new int[3][];
        for (int bit = 0; bit < granted.Length; bit++)
        {
            granted[bit] = new int[maxLevel + 1];
            for (int level = 2; level <= maxLevel; level++)
            {
                int grants = (tables.levelNewData[level - 1].upgrade_mask >> bit) & 1;
                granted[bit][level] = granted[bit][level - 1] + grants;
            }
        }
    }

    public int MaxLevel => maxLevel;

    /// <summary>The request with every field within the tables; <paramref name="changed"/> says whether any was not.</summary>
    public LoginRequest Apply(LoginRequest request, out bool changed)
    {
        TankResurrectionData? revival = request.Revival is null ? null : Revival(request.Revival);
        string nickname = NicknameRule.Apply(request.Nickname);
        byte tankType = (byte)TankType(request.TankType);
        byte flag = (byte)Flag(request.FlagIndex);
        byte skin = (byte)Skin(request.SkinIndex);
        changed = nickname != request.Nickname || tankType != request.TankType
            || flag != request.FlagIndex || skin != request.SkinIndex
            || (revival != null && !SameRecord(revival, request.Revival!));
        if (!changed && ReferenceEquals(nickname, request.Nickname) && ReferenceEquals(revival, request.Revival))
        {
            // Nothing to keep within the tables: the request as it came, without a copy.
            return request;
        }
        return request with
        {
            Nickname = nickname,
            TankType = tankType,
            FlagIndex = flag,
            SkinIndex = skin,
            Revival = revival,
        };
    }

    /// <summary>A normal tank type of the table; anything else drives type 0.</summary>
    public int TankType(int requested) =>
        requested >= 0 && requested < tables.tankData.Length && tables.tankData[requested].t_type != TankTypes.Boss
            ? requested
            : 0;

    public int Skin(int requested) => requested >= 0 && requested < skinCount ? requested : 0;

    public int Flag(int requested) => requested >= 0 && requested < FlagCount ? requested : 0;

    /// <summary>A copy of the record within the tables; experience is not carried over.</summary>
    public TankResurrectionData Revival(TankResurrectionData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        int level = Math.Clamp(record.curLEVEL, 1, maxLevel);
        return new TankResurrectionData
        {
            tankDataIdx = TankType(record.tankDataIdx),
            skinIdx = Skin(record.skinIdx),
            curLEVEL = level,
            curUpgradLevel_HP = Math.Clamp(record.curUpgradLevel_HP, 0, granted[0][level]),
            curUpgradLevel_DMG = Math.Clamp(record.curUpgradLevel_DMG, 0, granted[1][level]),
            curUpgradLevel_RELOAD = Math.Clamp(record.curUpgradLevel_RELOAD, 0, granted[2][level]),
            curEXP = 0,
        };
    }

    private static bool SameRecord(TankResurrectionData a, TankResurrectionData b) =>
        a.tankDataIdx == b.tankDataIdx && a.skinIdx == b.skinIdx && a.curLEVEL == b.curLEVEL
        && a.curUpgradLevel_HP == b.curUpgradLevel_HP && a.curUpgradLevel_DMG == b.curUpgradLevel_DMG
        && a.curUpgradLevel_RELOAD == b.curUpgradLevel_RELOAD;
}

/*
 * Copies a room's tuning numbers out of the settings table into readonly fields, so a later change
 * to the table does not reach a room already built. Percentages become fractions here, one key
 * feeds all three upgrade caps, and EXP_DOWN is held at zero or above. The other values pass
 * through unchecked, so their readers can meet the missing-key value.
 */
using Vorn.Data;
using Vorn.Data.Common;

namespace Vorn.Server.Room;

/// <summary>
/// The room's values from the settings table, read once when the room is made, each named after
/// its key (a missing key reads as int.MinValue, like every setting).
/// </summary>
public sealed class RoomSettings
{
    public readonly int EXP_RANDOM;
    public readonly int EXP_RANDOM_MIN;
    public readonly int EXP_RANDOM_MAX;
    public readonly float EXP_DROP;
    public readonly float EXP_DOWN;
    public readonly float EXP_KILL;
    public readonly float CRITICAL_CHANCE;
    public readonly float CRITICAL_DAMAGE;
    public readonly int MAX_UPGRADE_HP;
    public readonly int MAX_UPGRADE_RLD;
    public readonly int MAX_UPGRADE_DMG;
    public readonly int MAX_BOT;
    public readonly int UPGRADE_DAMAGE;
    public readonly int DASH_TOTAL;
    public readonly int DASH_TOTAL_DOWN;
    public readonly int DASH_TIME;
    public readonly int DASH_RECOVER;
    public readonly int DASH_SPEED;
    public readonly float DASH_SPEED_DOWN;
    public readonly int UPGRADE_RELOAD;
    public readonly int LEVELUP_REPAIR;
    public readonly int UPGRADE_HP;

    public RoomSettings(GameSetting settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        EXP_RANDOM = settings.GetData(GameSettingKeys.EXP_RANDOM);
        EXP_RANDOM_MIN = settings.GetData(GameSettingKeys.EXP_RANDOM_MIN);
        EXP_RANDOM_MAX = settings.GetData(GameSettingKeys.EXP_RANDOM_MAX);
        EXP_DROP = settings.GetData(GameSettingKeys.EXP_DROP);
        // The floor turns a negative setting, including the int.MinValue of a missing key, into 0.
        EXP_DOWN = Math.Max(0, settings.GetData(GameSettingKeys.EXP_DOWN));
        // Percent to fraction: a setting of 25 is stored as 0.25. The float divisor matters,
        // because integer division would turn every percentage below 100 into 0.
        EXP_KILL = settings.GetData(GameSettingKeys.EXP_KILL) / 100f;
        CRITICAL_CHANCE = settings.GetData(GameSettingKeys.CRITICAL_CHANCE) / 100f;
        CRITICAL_DAMAGE = settings.GetData(GameSettingKeys.CRITICAL_DAMAGE) / 100f;
        // One lookup fills all three caps, so they cannot be tuned apart through the table.
        MAX_UPGRADE_HP = MAX_UPGRADE_RLD = MAX_UPGRADE_DMG = settings.GetData(GameSettingKeys.UPGRADE_MAX);
        MAX_BOT = settings.GetData(GameSettingKeys.MAX_BOT);
        UPGRADE_DAMAGE = settings.GetData(GameSettingKeys.UPGRADE_DAMAGE);
        DASH_TOTAL = settings.GetData(GameSettingKeys.DASH_TOTAL);
        DASH_TOTAL_DOWN = settings.GetData(GameSettingKeys.DASH_TOTAL_DOWN);
        DASH_TIME = settings.GetData(GameSettingKeys.DASH_TIME);
        DASH_RECOVER = settings.GetData(GameSettingKeys.DASH_RECOVER);
        DASH_SPEED = settings.GetData(GameSettingKeys.DASH_SPEED);
        // Widened to float but not divided by 100, unlike the percentages above.
        DASH_SPEED_DOWN = settings.GetData(GameSettingKeys.DASH_SPEED_DOWN);
        UPGRADE_RELOAD = settings.GetData(GameSettingKeys.UPGRADE_RELOAD);
        LEVELUP_REPAIR = settings.GetData(GameSettingKeys.LEVELUP_REPAIR);
        UPGRADE_HP = settings.GetData(GameSettingKeys.UPGRADE_HP);
    }
}

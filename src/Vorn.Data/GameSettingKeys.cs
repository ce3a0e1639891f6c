/*
 * Fixes the spelling of the names under which GameSetting stores its integers, so that callers of
 * GetData and SetData share constants instead of repeating literals.
 */
namespace Vorn.Data;

/// <summary>Every settings key the game reads.</summary>
public static class GameSettingKeys
{
    /// <summary>
    /// The text, not the constant's name, is what GameSetting matches, by ordinal comparison, so
    /// case counts: GetData("exp_random") does not find an "EXP_RANDOM" entry and answers Missing
    /// (int.MinValue), while SetData with that spelling appends a second entry instead of updating
    /// the first.
    /// </summary>
    public const string EXP_RANDOM = "EXP_RANDOM";
    public const string EXP_RANDOM_MIN = "EXP_RANDOM_MIN";
    public const string EXP_RANDOM_MAX = "EXP_RANDOM_MAX";
    public const string EXP_DROP = "EXP_DROP";
    public const string EXP_DOWN = "EXP_DOWN";
    public const string EXP_KILL = "EXP_KILL";
    public const string CRITICAL_CHANCE = "CRITICAL_CHANCE";
    public const string CRITICAL_DAMAGE = "CRITICAL_DAMAGE";
    public const string UPGRADE_MAX = "UPGRADE_MAX";
    public const string MAX_BOT = "MAX_BOT";
    public const string UPGRADE_DAMAGE = "UPGRADE_DAMAGE";
    public const string DASH_TOTAL = "DASH_TOTAL";
    public const string DASH_TOTAL_DOWN = "DASH_TOTAL_DOWN";
    public const string DASH_TIME = "DASH_TIME";
    public const string DASH_RECOVER = "DASH_RECOVER";
    public const string DASH_SPEED = "DASH_SPEED";
    public const string DASH_SPEED_DOWN = "DASH_SPEED_DOWN";
    public const string UPGRADE_RELOAD = "UPGRADE_RELOAD";
    public const string LEVELUP_REPAIR = "LEVELUP_REPAIR";
    public const string UPGRADE_HP = "UPGRADE_HP";
    public const string BOT_CHECK = "BOT_CHECK";
    public const string BOT_ADD_COUNT = "BOT_ADD_COUNT";
    public const string ITEM_POSITION = "ITEM_POSITION";
    public const string ITEM_REPAIR = "ITEM_REPAIR";
    public const string ITEM_CHANGE = "ITEM_CHANGE";
    public const string BOSS_TIME = "BOSS_TIME";
    public const string BOSS_CHANGE_TIME = "BOSS_CHANGE_TIME";
    public const string AD_TIME = "AD_TIME";

    /// <summary>
    /// Filled by hand, in declaration order: a constant added above stays out of this list until it
    /// is also named here, and nothing at compile time reports the gap.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        EXP_RANDOM, EXP_RANDOM_MIN, EXP_RANDOM_MAX, EXP_DROP, EXP_DOWN, EXP_KILL,
        CRITICAL_CHANCE, CRITICAL_DAMAGE, UPGRADE_MAX, MAX_BOT, UPGRADE_DAMAGE,
        DASH_TOTAL, DASH_TOTAL_DOWN, DASH_TIME, DASH_RECOVER, DASH_SPEED, DASH_SPEED_DOWN,
        UPGRADE_RELOAD, LEVELUP_REPAIR, UPGRADE_HP, BOT_CHECK, BOT_ADD_COUNT,
        ITEM_POSITION, ITEM_REPAIR, ITEM_CHANGE, BOSS_TIME, BOSS_CHANGE_TIME, AD_TIME,
    ];
}

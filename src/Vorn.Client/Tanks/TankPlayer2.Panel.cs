using Vorn.Client.Aim;
using Vorn.Client.Events;
using Vorn.Data;

namespace Vorn.Client.Tanks;

public sealed partial class TankPlayer2
{
    private string nickname = "";

    /// <summary>The name on the panel; setting the same value changes nothing.</summary>
    public string NickName
    {
        get => nickname;
        set
        {
            string name = value ?? "";
            if (name == nickname)
            {
                return;
            }
            nickname = name;
            NameHighlighted = IsMine;
        }
    }

    /// <summary>The name is drawn in the own-tank colour (yellow): it was set while this was the own tank.</summary>
    public bool NameHighlighted { get; private set; }

    /// <summary>"MAX" at the top level, else "Lv" + level.</summary>
    public string LevelLabel { get; private set; } = "Lv1";

    /// <summary>Sprite name of the level icon.</summary>
    public string LevelIconName { get; private set; } = "";

    /// <summary>Medal shown on the panel: 0, 1 or 2 for the top three, -1 for none.</summary>
    public int RankMedal { get; private set; } = -1;

    /// <summary>Flag sprite index; 0 shows no flag.</summary>
    public int FlagIcon => curFlag;

    public void SetFlag(int flagidx) => curFlag = flagidx;

    /// <summary>Shows the medal of rank 0..2 (none on a boss, whose boss icon shows instead).</summary>
    public void SetRankIcon(int rank)
    {
        RankMedal = -1;
        if (!isBoss && rank is >= 0 and <= 2)
        {
            RankMedal = rank;
        }
    }

    public void ResetRankIcon() => RankMedal = -1;

    /// <summary>
    /// Sets the level: refreshes the panel, the projectile (non-boss tanks) and the model's stage, and,
    /// unless forced without effect, plays the level-up (notices for the own tank).
    /// </summary>
    public void SetLevel(int level, bool isForce, bool effect)
    {
        if (level == curLEVEL && !isForce)
        {
            return;
        }
        curLEVEL = level;
        RefreshLevelPanel();
        VornDatacontainer tables = context.Tables;
        if (!isBoss)
        {
            ProjectileData? projectile = tables.GetProjectileByLevel(level) ?? NearestLowerProjectile(tables, level);
            if (projectile is not null)
            {
                targetController.SetTargetControl(projectile);
            }
        }
        ApplyLevelStage();

        if (isForce && !effect)
        {
            return;
        }
        LevelData2? row = level >= 1 && level <= tables.levelNewData.Length ? tables.levelNewData[level - 1] : null;
        if (IsMine && !isBoss && row is not null)
        {
            Emit(new ClientEvent
            {
                Kind = ClientEventKind.Notice,
                Text = "PLAY_NOTI_UPGRADE_" + row.upgradetype,
                Color = NoticeColor.White,
                Delay = 2f,
                Scale = 1f,
                Value = 120,
            });
            if (row.upgradeset > 0)
            {
                Emit(new ClientEvent
                {
                    Kind = ClientEventKind.Notice,
                    Text = "PLAY_NOTI_UPGRADE_LOOK",
                    Color = NoticeColor.Yellow,
                    Delay = 2f,
                    Scale = 1f,
                    Value = 120,
                });
            }
        }
        Emit(new ClientEvent { Kind = ClientEventKind.LevelUp, Uid = uid, Position = Position, Value = level });
        if (IsMine)
        {
            Emit(new ClientEvent { Kind = ClientEventKind.Sound, Value = 5 });
        }
    }

    /// <summary>Swaps the model for a tank type: pool name from the type and skin, stages from the catalogue.</summary>
    public void ChangeModel(TankData tankData)
    {
        IReadOnlyList<TankSkinData> skins = context.Skins;
        string texture = curSkin >= 0 && curSkin < skins.Count ? skins[curSkin].texturePath
            : skins.Count > 0 ? skins[0].texturePath : "";
        bool boss = tankData.t_type == TankTypes.Boss;
        ModelKey = boss ? tankData.id : tankData.id + "_" + texture;
        OwnArrowDistance = tankData.radius + 0.3f;
        Model = new TankUpgradeSet(context.Models.GetStages(ModelKey, tankData), boss);
        ApplyLevelStage();
    }

    /// <summary>Advances the model's stage animation.</summary>
    public void UpdateModel() => Model?.Update(context.DeltaTime, context.InterfaceActive);

    private void ApplyLevelStage()
    {
        if (Model is null)
        {
            return;
        }
        LevelData2[] rows = context.Tables.levelNewData;
        for (int l = Math.Min(curLEVEL, rows.Length); l >= 1; l--)
        {
            if (rows[l - 1].upgradeset > 0)
            {
                Model.changeSet(rows[l - 1].upgradeset - 1);
                return;
            }
        }
    }

    private static ProjectileData? NearestLowerProjectile(VornDatacontainer tables, int level)
    {
        for (int l = Math.Min(level, tables.levelNewData.Length); l >= 1; l--)
        {
            string id = tables.levelNewData[l - 1].projectileID;
            if (!string.IsNullOrEmpty(id))
            {
                return tables.GetProjectileByID(id);
            }
        }
        return null;
    }

    private void RefreshLevelPanel()
    {
        LevelData2[] rows = context.Tables.levelNewData;
        LevelLabel = rows.Length > 0 && curLEVEL == rows.Length ? "MAX" : "Lv" + curLEVEL;
        int index = Math.Max(curLEVEL, 1) - 1;
        LevelIconName = index < rows.Length ? rows[index].iconName : rows.Length > 0 ? rows[0].iconName : "";
    }
}

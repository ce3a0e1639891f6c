/*
 * Pins the wire order of three records by reflection: the public instance fields of a record,
 * sorted by name and joined with spaces, must equal the text listed for it. Renaming, adding or
 * removing such a field fails its row, while moving its declaration does not, because the names
 * are sorted first.
 */
using System.Reflection;
using Vorn.Data;

namespace Vorn.Data.Tests.Tables;

/// <summary>Records sent whole travel with their fields in ascending name order, so the names bind the wire.</summary>
public class RecordFieldOrderTests
{
    public static TheoryData<Type, string> Orders() => new()
    {
        { typeof(LevelData2), "effectName iconName id needEXP projectileID upgrade_dmg upgrade_hp upgrade_mask upgrade_reload upgradeset upgradetype" },
        { typeof(ProjectileData), "delay distance extraValue id radius type" },
        { typeof(TankData), "bot_create_ratio change_ratio damage displayName hp hpRegenSpeed id moveSpeed order package prefabName projectileID radius reloadSpeed t_type turretSpeed turrningSpeed" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Public_fields_sorted_by_name_give_the_wire_order(Type record, string expected)
    {
        // Static fields and constants stay out, since the flags ask for instance members alone.
        IEnumerable<string> names = record.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name)
            .Order(StringComparer.InvariantCulture);

        Assert.Equal(expected, string.Join(" ", names));
    }
}

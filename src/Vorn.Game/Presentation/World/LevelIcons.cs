using Vorn.Data;
using Vorn.Game.Presentation.Art;

namespace Vorn.Game.Presentation.World;

/// <summary>
/// Maps the level table's icon names to the atlas's rank insignia: the distinct names, in the order
/// the levels use them, are spread over the tiers from the plainest chevron to the crown.
/// </summary>
public sealed class LevelIcons
{
    private readonly Dictionary<string, int> tiers = new(StringComparer.Ordinal);

    public LevelIcons(IReadOnlyList<LevelData2> levels)
    {
        var names = new List<string>();
        foreach (LevelData2 row in levels)
        {
            if (!string.IsNullOrEmpty(row.iconName) && !names.Contains(row.iconName))
            {
                names.Add(row.iconName);
            }
        }
        for (int i = 0; i < names.Count; i++)
        {
            tiers[names[i]] = names.Count <= 1 ? 0 : i * (ArtInputs.RankTiers - 1) / (names.Count - 1);
        }
    }

    /// <summary>The tier of an icon name; the first tier for an unknown one.</summary>
    public int Tier(string iconName) => tiers.TryGetValue(iconName ?? "", out int tier) ? tier : 0;
}

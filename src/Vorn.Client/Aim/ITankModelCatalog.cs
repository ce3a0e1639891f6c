using Vorn.Data;

namespace Vorn.Client.Aim;

/// <summary>The upgrade stages (parts and fire points) of each tank model. The window may supply its
/// own to match the models it draws; <see cref="StandardTankModels"/> is the built-in one.</summary>
public interface ITankModelCatalog
{
    /// <summary>The stages of the model named <paramref name="modelKey"/> (tank id, or id + "_" + skin
    /// texture for non-boss tanks) for a tank of type <paramref name="tank"/>; at least one stage.</summary>
    IReadOnlyList<UpgradeSet> GetStages(string modelKey, TankData tank);
}

using BenchmarkDotNet.Attributes;
using Vorn.Data;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Benchmarks.Game;

/// <summary>
/// Drawing and packing every sprite of the game's atlas from the built-in tables: the part of
/// the window's start-up that the player waits for.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AtlasBuildBenchmarks
{
    private ArtInputs inputs = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameDataObject asset = BuiltInData.Load();
        inputs = new ArtInputs(asset.data.tankData.Select(t => t.t_type == TankTypes.Boss).ToArray(),
            Math.Max(8, asset.tankSkinData.dataArray.Length));
    }

    [Benchmark]
    public int BuildAtlas()
    {
        AtlasImage image = GameArt.Describe(inputs).Build(GameArt.MaxPage);
        return image.PageSize;
    }
}

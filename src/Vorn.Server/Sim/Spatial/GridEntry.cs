using Vorn.Server.Sim.Items;

namespace Vorn.Server.Sim.Spatial;

/// <summary>
/// One item in a cell of the item grid, with its position in grid coordinates (world position
/// plus the arena radius, so the grid starts at zero on both axes) kept beside it, so a far item
/// is passed over without reading the item itself.
/// </summary>
public readonly record struct GridEntry(float X, float Y, Item Item);

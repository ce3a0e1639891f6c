using Vorn.Data;

namespace Vorn.Client.World;

/// <summary>An item the server announced, waiting to be shown.</summary>
public readonly record struct AddItemData(uint uid, uint gridid, ItemType itemType, float x, float y, uint value);

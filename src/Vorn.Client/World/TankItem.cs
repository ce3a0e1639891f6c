using System.Numerics;
using Vorn.Data;

namespace Vorn.Client.World;

/// <summary>The view state of one shown item (pooled).</summary>
public sealed class TankItem
{
    public uint uid { get; private set; }
    public uint gridid { get; private set; }
    public uint value { get; private set; }
    public ItemType itemType { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Drawn size factor: experience grows from 1 (value 10 or less) to 4 (value 210 or more).</summary>
    public float Scale { get; private set; } = 1f;

    public void DataSet(in AddItemData data)
    {
        uid = data.uid;
        gridid = data.gridid;
        value = data.value;
        itemType = data.itemType;
        Position = new Vector2(data.x, data.y);
        Scale = itemType is ItemType.EXP or ItemType.EXP_TANK
            ? 1f + 3f * (Math.Clamp((float)value - 10f, 0f, 200f) / 200f)
            : 1f;
    }
}

using Vorn.Data;
using Vorn.Protocol;

namespace Vorn.Client.World;

public sealed partial class WorldState
{
    /// <summary>Bits of one item record: uid, cell, kind, x, y, value.</summary>
    private const int ItemRecordBits = 32 + 32 + 8 + 32 + 32 + 11;

    private readonly List<TankItem> itemSnapshot = new(Capacity);

    /// <summary>Logged when an item arrives for an id that is shown already.</summary>
    public const string LeakItemLog = "<color=yellow>GOT LEAK ITEM</color>";

    private void ReadItemAll(BitBuffer buffer)
    {
        ReadItemRecords(buffer);
        int removed = buffer.ReadInt32();
        if (removed < 0 || (long)removed * 32 > buffer.RemainingBits)
        {
            throw new MessageFormatException("ItemAll removal count " + removed + " does not fit the message");
        }
        for (int i = 0; i < removed; i++)
        {
            uint uid = buffer.ReadUInt32();
            if (!DeSpawnItem(uid))
            {
                DropPending(uid);
            }
        }
    }

    private void ReadItemRecords(BitBuffer buffer)
    {
        int count = buffer.ReadInt32();
        if (count < 0 || (long)count * ItemRecordBits > buffer.RemainingBits)
        {
            throw new MessageFormatException("item count " + count + " does not fit the message");
        }
        for (int i = 0; i < count; i++)
        {
            uint uid = buffer.ReadUInt32();
            uint grid = buffer.ReadUInt32();
            var kind = (ItemType)buffer.ReadByte();
            float x = buffer.ReadFloat();
            float y = buffer.ReadFloat();
            uint value = buffer.ReadUInt(11);
            addItemBuffer.Add(new AddItemData(uid, grid, kind, x, y, value));
        }
    }

    private void ReadItemGridChange(BitBuffer buffer)
    {
        int count = buffer.ReadInt32();
        if (count < 0 || (long)count * 32 > buffer.RemainingBits)
        {
            throw new MessageFormatException("ItemGridChange count " + count + " does not fit the message");
        }
        itemSnapshot.Clear();
        itemSnapshot.AddRange(ItemArray.Values);
        for (int i = 0; i < count; i++)
        {
            uint cell = (uint)buffer.ReadInt32();
            foreach (TankItem item in itemSnapshot)
            {
                if (item.gridid != cell)
                {
                    continue;
                }
                if (!DeSpawnItem(item.uid))
                {
                    DropPending(item.uid);
                }
            }
        }
        itemSnapshot.Clear();
    }

    /// <summary>Shows at most <see cref="ItemsPerFrame"/> pending items, taken from the front of the list.</summary>
    private void ShowPendingItems()
    {
        int n = Math.Min(addItemBuffer.Count, ItemsPerFrame);
        for (int i = n - 1; i >= 0; i--)
        {
            AddItemData data = addItemBuffer[i];
            if (ItemArray.Remove(data.uid, out TankItem? old))
            {
                context.LogError(LeakItemLog);
                itemPool.Return(old);
            }
            TankItem item = itemPool.Get();
            item.DataSet(data);
            ItemArray[data.uid] = item;
            addItemBuffer.RemoveAt(i);
        }
    }

    /// <summary>Returns a shown item to its pool and forgets it; false when it is not shown.</summary>
    public bool DeSpawnItem(uint uid)
    {
        if (!ItemArray.Remove(uid, out TankItem? item))
        {
            return false;
        }
        itemPool.Return(item);
        return true;
    }

    private void DropPending(uint uid)
    {
        for (int i = addItemBuffer.Count - 1; i >= 0; i--)
        {
            if (addItemBuffer[i].uid == uid)
            {
                addItemBuffer.RemoveAt(i);
            }
        }
    }
}

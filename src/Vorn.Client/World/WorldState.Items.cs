using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.World;

public sealed partial class WorldState
{
    private readonly List<TankItem> itemSnapshot = new(Capacity);

    /// <summary>Logged when an item arrives for an id that is shown already.</summary>
    public const string LeakItemLog = "<color=yellow>GOT LEAK ITEM</color>";

    private void ReadItemAll(BitBuffer buffer)
    {
        ItemAllMessage message = ItemAllMessage.Read(buffer);
        AddPending(message.Added);
        foreach (uint uid in message.Removed)
        {
            if (!DeSpawnItem(uid))
            {
                DropPending(uid);
            }
        }
    }

    private void ReadItemDropped(BitBuffer buffer) => AddPending(ItemDroppedMessage.Read(buffer).Items);

    private void AddPending(ItemRecord[] items)
    {
        foreach (ItemRecord item in items)
        {
            addItemBuffer.Add(new AddItemData(item.Uid, item.CellId, (ItemType)item.ItemType, item.X, item.Y, (uint)item.Value));
        }
    }

    private void ReadItemGridChange(BitBuffer buffer)
    {
        ItemGridChangeMessage message = ItemGridChangeMessage.Read(buffer);
        itemSnapshot.Clear();
        itemSnapshot.AddRange(ItemArray.Values);
        foreach (int leftCell in message.LeftCells)
        {
            uint cell = (uint)leftCell;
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
                // Expected when items wait to be shown while the view moves on (a slow frame rate): no fault.
                context.Log(LeakItemLog);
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

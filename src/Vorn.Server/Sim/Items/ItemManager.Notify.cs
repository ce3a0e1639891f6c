using System.Runtime.InteropServices;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Sim.Items;

/// <summary>
/// Client notification: each tracked player hears about the items of the 3 x 3 cells around its
/// tank; the first report sends them whole, later updates send the cells it entered whole, the
/// cells it left, and the additions and removals in the rest.
/// </summary>
public sealed partial class ItemManager
{
    // Order of the first report, as offsets from the player's cell.
    private static readonly (int dx, int dy)[] FirstReportOrder =
    {
        (0, 0), (-1, -1), (-1, 0), (0, -1), (-1, 1), (1, 1), (1, 0), (0, 1), (1, -1),
    };

    private readonly BitBuffer sendBuffer = new(512);
    private readonly List<ItemRecord> addedRecords = new(FoundBufferSize);
    private readonly List<uint> removedUids = new(FoundBufferSize);
    private readonly int[] sentInFull = new int[16];
    private readonly int[] leftCells = new int[16];
    private int sentInFullCount;
    private int leftCellCount;

    // The update's additions and removals sorted by cell once, in their order within each cell, so
    // that a player looks only at the changes of its own nine cells.
    private int[] addedStart = [];
    private int[] removedStart = [];
    private Item[] addedByCell = new Item[FoundBufferSize];
    private Item[] removedByCell = new Item[FoundBufferSize];

    // Cell id -> the last update that changed an item in the 3 x 3 cells around it, so a player
    // with nothing new around it costs one look.
    private int[] changedAround = [];
    private int changeUpdate;

    /// <summary>Sends every item of the cell in column x and row y to peer; an empty cell sends nothing.</summary>
    public void ItemGridAllNetWrite(int x, int y, INetConnection? peer)
    {
        if (peer == null || !grid.IsInside(x, y))
        {
            return;
        }
        int count = grid.FastFindUnitByRect(x, y, foundBuffer);
        int gridID = grid.ToGridID(x, y);
        addedRecords.Clear();
        for (int i = 0; i < count; i++)
        {
            Item? item = foundBuffer[i];
            foundBuffer[i] = null;
            if (item != null && !ReferenceEquals(item, reservedItem))
            {
                addedRecords.Add(RecordOf(item, gridID));
            }
        }
        if (addedRecords.Count == 0)
        {
            return;
        }
        sendBuffer.Reset();
        ItemDroppedMessage.Write(sendBuffer, CollectionsMarshal.AsSpan(addedRecords));
        Send(peer, PacketType.ItemDropped);
    }

    private static ItemRecord RecordOf(Item item, int gridID) => new()
    {
        Uid = item.uid,
        CellId = (uint)gridID,
        ItemType = (byte)item.itemType,
        X = item.position.X,
        Y = item.position.Y,
        Value = item.value,
    };

    private void Send(INetConnection peer, PacketType type)
    {
        peer.Send(sendBuffer, DeliveryClass.ReliableOrdered, (int)type);
    }

    private void ItemEventHandle()
    {
        if (addNewItems.Count + removeItems.Count > 0)
        {
            int cells = grid.CellsPerSide * grid.CellsPerSide;
            if (addedStart.Length != cells + 1)
            {
                addedStart = new int[cells + 1];
                removedStart = new int[cells + 1];
                changedAround = new int[cells];
            }
            SortByCell(addNewItems, addedStart, ref addedByCell);
            SortByCell(removeItems, removedStart, ref removedByCell);
            changeUpdate++;
            MarkAround(addNewItems);
            MarkAround(removeItems);
        }
        foreach (ItemEventData data in itemEventData)
        {
            NotifyPlayer(data);
        }
    }

    private void NotifyPlayer(ItemEventData data)
    {
        var position = data.tank.Position;
        int cx = grid.GetCellX(position);
        int cy = grid.GetCellY(position);
        if (!grid.IsInside(cx, cy))
        {
            return;
        }
        INetConnection? peer = data.tank.peerConnection;
        int current = grid.ToGridID(cx, cy);
        if (data.lastGridID < 0)
        {
            foreach (var (dx, dy) in FirstReportOrder)
            {
                ItemGridAllNetWrite(cx + dx, cy + dy, peer);
            }
            data.lastGridID = current;
            return;
        }

        sentInFullCount = 0;
        if (current != data.lastGridID)
        {
            ReportCellChange(grid.GetGridX(data.lastGridID), grid.GetGridY(data.lastGridID), cx, cy, peer);
            data.lastGridID = current;
        }
        SendChanges(cx, cy, peer);
    }

    /// <summary>
    /// Sends the entered cells whole (the column or row ahead first, as the move goes) and lists
    /// the cells that dropped out of the neighbourhood. Left cells are listed even when the tank
    /// enters the grid's last column or row, so the client never keeps items it hears no more of.
    /// </summary>
    private void ReportCellChange(int ox, int oy, int cx, int cy, INetConnection? peer)
    {
        leftCellCount = 0;
        if (ox < cx)
        {
            Enter(cx + 1, cy, ox, oy, peer); Enter(cx + 1, cy + 1, ox, oy, peer); Enter(cx + 1, cy - 1, ox, oy, peer);
            Leave(ox - 1, oy, cx, cy); Leave(ox - 1, oy + 1, cx, cy); Leave(ox - 1, oy - 1, cx, cy);
        }
        if (oy < cy)
        {
            Enter(cx, cy + 1, ox, oy, peer); Enter(cx + 1, cy + 1, ox, oy, peer); Enter(cx - 1, cy + 1, ox, oy, peer);
            Leave(ox, oy - 1, cx, cy); Leave(ox + 1, oy - 1, cx, cy); Leave(ox - 1, oy - 1, cx, cy);
        }
        if (cx < ox)
        {
            Enter(cx - 1, cy, ox, oy, peer); Enter(cx - 1, cy + 1, ox, oy, peer); Enter(cx - 1, cy - 1, ox, oy, peer);
            Leave(ox + 1, oy, cx, cy); Leave(ox + 1, oy + 1, cx, cy); Leave(ox + 1, oy - 1, cx, cy);
        }
        if (cy < oy)
        {
            Enter(cx, cy - 1, ox, oy, peer); Enter(cx + 1, cy - 1, ox, oy, peer); Enter(cx - 1, cy - 1, ox, oy, peer);
            Leave(ox, oy + 1, cx, cy); Leave(ox + 1, oy + 1, cx, cy); Leave(ox - 1, oy + 1, cx, cy);
        }
        // A jump of more than one cell: whatever the cases above did not cover.
        foreach (var (dx, dy) in FirstReportOrder)
        {
            Enter(cx + dx, cy + dy, ox, oy, peer);
            Leave(ox + dx, oy + dy, cx, cy);
        }
        if (leftCellCount > 0 && peer != null)
        {
            sendBuffer.Reset();
            ItemGridChangeMessage.Write(sendBuffer, leftCells.AsSpan(0, leftCellCount));
            Send(peer, PacketType.ItemGridChange);
        }
    }

    private static bool Near(int x, int y, int centreX, int centreY) =>
        Math.Abs(x - centreX) <= 1 && Math.Abs(y - centreY) <= 1;

    /// <summary>A cell of the new neighbourhood that the old one lacked: sent whole, once.</summary>
    private void Enter(int x, int y, int ox, int oy, INetConnection? peer)
    {
        if (!grid.IsInside(x, y) || Near(x, y, ox, oy))
        {
            return;
        }
        int id = grid.ToGridID(x, y);
        if (Array.IndexOf(sentInFull, id, 0, sentInFullCount) >= 0)
        {
            return;
        }
        sentInFull[sentInFullCount++] = id;
        ItemGridAllNetWrite(x, y, peer);
    }

    /// <summary>A cell of the old neighbourhood that the new one lacks: listed once.</summary>
    private void Leave(int x, int y, int cx, int cy)
    {
        if (!grid.IsInside(x, y) || Near(x, y, cx, cy))
        {
            return;
        }
        int id = grid.ToGridID(x, y);
        if (Array.IndexOf(leftCells, id, 0, leftCellCount) >= 0)
        {
            return;
        }
        leftCells[leftCellCount++] = id;
    }

    /// <summary>Stamps the 3 x 3 cells around each item's cell with this update; items off the grid are left out.</summary>
    private void MarkAround(List<Item> items)
    {
        foreach (Item item in items)
        {
            if (item.gridID < 0 || item.gridID >= changedAround.Length)
            {
                continue;
            }
            int x = grid.GetGridX(item.gridID);
            int y = grid.GetGridY(item.gridID);
            for (int ny = Math.Max(0, y - 1); ny <= Math.Min(grid.CellsPerSide - 1, y + 1); ny++)
            {
                for (int nx = Math.Max(0, x - 1); nx <= Math.Min(grid.CellsPerSide - 1, x + 1); nx++)
                {
                    changedAround[grid.ToGridID(nx, ny)] = changeUpdate;
                }
            }
        }
    }

    /// <summary>ItemAll with the additions and removals in the neighbourhood's cells not sent whole.</summary>
    private void SendChanges(int cx, int cy, INetConnection? peer)
    {
        if (peer == null || (addNewItems.Count == 0 && removeItems.Count == 0)
            || changedAround[grid.ToGridID(cx, cy)] != changeUpdate)
        {
            return;
        }
        addedRecords.Clear();
        removedUids.Clear();
        for (int x = cx - 1; x <= cx + 1; x++)
        {
            for (int y = cy - 1; y <= cy + 1; y++)
            {
                if (!IsChangeCell(x, y, out int id))
                {
                    continue;
                }
                for (int k = addedStart[id]; k < addedStart[id + 1]; k++)
                {
                    Item item = addedByCell[k];
                    if (ReferenceEquals(itemArray[item.uid], item))
                    {
                        addedRecords.Add(RecordOf(item, id));
                    }
                }
                for (int k = removedStart[id]; k < removedStart[id + 1]; k++)
                {
                    removedUids.Add(removedByCell[k].uid);
                }
            }
        }
        if (addedRecords.Count + removedUids.Count == 0)
        {
            return;
        }
        sendBuffer.Reset();
        ItemAllMessage.Write(sendBuffer, CollectionsMarshal.AsSpan(addedRecords), CollectionsMarshal.AsSpan(removedUids));
        Send(peer, PacketType.ItemAll);
    }

    /// <summary>A counting sort by cell that keeps the list's order within a cell; items off the grid are left out.</summary>
    private static void SortByCell(List<Item> items, int[] start, ref Item[] sorted)
    {
        int cells = start.Length - 1;
        if (sorted.Length < items.Count)
        {
            sorted = new Item[Math.Max(items.Count, sorted.Length * 2)];
        }
        Array.Clear(start);
        foreach (Item item in items)
        {
            if (item.gridID >= 0 && item.gridID < cells)
            {
                start[item.gridID + 1]++;
            }
        }
        for (int c = 1; c <= cells; c++)
        {
            start[c] += start[c - 1];
        }
        foreach (Item item in items)
        {
            if (item.gridID >= 0 && item.gridID < cells)
            {
                sorted[start[item.gridID]++] = item;
            }
        }
        for (int c = cells; c > 0; c--)
        {
            start[c] = start[c - 1];
        }
        start[0] = 0;
    }

    private bool IsChangeCell(int x, int y, out int id)
    {
        id = -1;
        if (!grid.IsInside(x, y))
        {
            return false;
        }
        id = grid.ToGridID(x, y);
        return sentInFullCount == 0 || Array.IndexOf(sentInFull, id, 0, sentInFullCount) < 0;
    }
}

/*
 * Checks which item messages a player gets for the three by three cells around its tank. Watched
 * lays out items, then registers a player whose connection records what is sent; each later
 * Update(sim, items) reports what changed since the one before. The first report and every newly
 * entered cell go out whole as ItemDropped, one message per cell. Cells left behind are listed in
 * ItemGridChange, and changes inside cells already known travel in ItemAll. Most tests therefore
 * run one Update, clear the recorded messages, make their change and update again.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Server.Sim.Items;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public partial class ItemTests
{
    /// <summary>
    /// The grid is 20 by 20 cells, each 20 units wide, starting at -200 on both axes. Column 5 has
    /// its centre at -200 + 100 + 10 = -90.
    /// </summary>
    private static Vector2 CellCentre(int cx, int cy) => new(-200f + cx * 20f + 10f, -200f + cy * 20f + 10f);

    /// <summary>
    /// The reads run left to right and must keep the order of the wire. The 11-bit value leaves the
    /// next record off a byte boundary, so records can only be read one after another from the same
    /// buffer.
    /// </summary>
    private static (uint uid, int cell, ItemType type, float x, float y, uint value) ReadRecord(BitBuffer b) =>
        (b.ReadUInt(32), (int)b.ReadUInt(32), (ItemType)b.ReadByte(), b.ReadFloat(), b.ReadFloat(), b.ReadUInt(11));

    /// <summary>The cell ids of the ItemDropped messages, in order, with each message's records.</summary>
    private static List<(int cell, List<(uint uid, int cell, ItemType type, float x, float y, uint value)> records)> Dropped(
        RecordingConnection peer)
    {
        var result = new List<(int, List<(uint, int, ItemType, float, float, uint)>)>();
        foreach (var sent in peer.OfType(PacketType.ItemDropped))
        {
            Assert.Equal((DeliveryClass.ReliableOrdered, 13), (sent.Delivery, sent.Channel));
            BitBuffer body = sent.Body();
            int count = body.ReadInt32();
            var records = Enumerable.Range(0, count).Select(_ => ReadRecord(body)).ToList();
            // A message covers a single cell, so its first record names it. A message without
            // records would throw here and fail the test.
            result.Add((records[0].cell, records));
        }
        return result;
    }

    /// <summary>
    /// The returned player is registered but has heard nothing yet, so the caller's next Update
    /// sends the first report. The caller also has to dispose the sim.
    /// </summary>
    private static (SimRoom sim, ItemManager items, Tank player, RecordingConnection peer) Watched(int cx, int cy,
        IEnumerable<(int cx, int cy)> itemCells)
    {
        var (sim, items) = Items();
        foreach (var (x, y) in itemCells)
        {
            Vector2 at = CellCentre(x, y);
            // The value tells the column: an item in column 5 is worth 15, which later lets a test
            // see which item was collected.
            Drop(items, at.X, at.Y, value: 10 + x);
        }
        // Settles these drops before the player is registered, so they are existing items to it
        // and not fresh changes.
        Update(sim, items);
        var peer = new RecordingConnection();
        Tank player = sim.Place(CellCentre(cx, cy), isBot: false, connection: peer);
        items.AddPlayer(player);
        return (sim, items, player, peer);
    }

    /// <summary>
    /// Both ends are included, so Block(3, 7, 3, 7) gives 25 cells.
    /// </summary>
    private static IEnumerable<(int, int)> Block(int fromX, int toX, int fromY, int toY) =>
        from x in Enumerable.Range(fromX, toX - fromX + 1) from y in Enumerable.Range(fromY, toY - fromY + 1) select (x, y);

    /// <summary>
    /// Items lie in 25 cells, but only the nine around (5, 5) may be reported. The extra orb is
    /// dropped after registration and before the first report, and must appear once, in its cell's
    /// full list.
    /// </summary>
    [Fact]
    public void FirstReportSendsTheNineCellsWholeInItsOrder()
    {
        var (sim, items, _, peer) = Watched(5, 5, Block(3, 7, 3, 7));
        using var _ = sim;
        Drop(items, CellCentre(5, 5).X + 1, CellCentre(5, 5).Y, value: 3000);

        Update(sim, items);

        int Id(int x, int y) => x + 20 * y;
        // The player's own cell comes first, then the eight around it in this fixed order.
        Assert.Equal(new[] { Id(5, 5), Id(4, 4), Id(4, 5), Id(5, 4), Id(4, 6), Id(6, 6), Id(6, 5), Id(5, 6), Id(6, 4) },
            Dropped(peer).Select(d => d.cell));
        Assert.Empty(peer.OfType(PacketType.ItemAll)); // the new orb went out in its cell's full report
        var centre = Dropped(peer)[0].records;
        Assert.Equal(2, centre.Count);
        Assert.Equal(952u, centre[0].value); // 3000 in 11 bits; newest first
        Assert.Equal(15u, centre[1].value);
        Assert.Equal(ItemType.EXP_TANK, centre[0].type);
    }

    /// <summary>
    /// Moving from column 5 to 6 shifts the view from columns 4-6 to 5-7. Column 7 is sent whole,
    /// column 4 is listed as left, and changes in the shared columns 5 and 6 go into ItemAll.
    /// </summary>
    [Fact]
    public void CrossingIntoTheNextColumnSendsItWholeDropsTheOldOneAndReportsChanges()
    {
        var (sim, items, player, peer) = Watched(5, 5, Block(3, 7, 3, 7));
        using var _ = sim;
        Update(sim, items); // first report
        peer.Messages.Clear();

        player.tankbody!.Position = CellCentre(6, 5);
        Item added = Drop(items, CellCentre(6, 6).X + 2, CellCentre(6, 6).Y, value: 77);
        Vector2 old = CellCentre(5, 4);
        // The item of column 5 is worth 10 + 5 = 15, and its cell stays in view, so its removal
        // has to be reported.
        Assert.Equal(15, items.CheckItemCollision(old, 1f).Exp);
        uint removedUid = items.removeItems.Single().uid;
        Drop(items, CellCentre(7, 5).X + 3, CellCentre(7, 5).Y, value: 5); // lands in a cell sent whole
        Update(sim, items);

        // The order is part of the check: whole cells first, then the cells left, then single
        // changes.
        Assert.Equal(new[] { PacketType.ItemDropped, PacketType.ItemDropped, PacketType.ItemDropped, PacketType.ItemGridChange, PacketType.ItemAll },
            peer.Messages.Select(m => m.Type));
        Assert.Equal(new[] { 7 + 20 * 5, 7 + 20 * 6, 7 + 20 * 4 }, Dropped(peer).Select(d => d.cell));
        // The item worth 17 and the one just dropped. Since the cell went out whole, the new item
        // must not come again in ItemAll, which is why that lists one addition.
        Assert.Equal(2, Dropped(peer)[0].records.Count);

        BitBuffer change = peer.OfType(PacketType.ItemGridChange).Single().Body();
        Assert.Equal(3, change.ReadInt32());
        Assert.Equal(new[] { 4 + 20 * 5, 4 + 20 * 6, 4 + 20 * 4 }, new[] { change.ReadInt32(), change.ReadInt32(), change.ReadInt32() });

        BitBuffer all = peer.OfType(PacketType.ItemAll).Single().Body();
        // ItemAll holds two lists, each behind its count: full records for additions, then bare
        // uids for removals.
        Assert.Equal(1, all.ReadInt32());
        var record = ReadRecord(all);
        Assert.Equal((added.uid, 6 + 20 * 6, 77u), (record.uid, record.cell, record.value));
        Assert.Equal(1, all.ReadInt32());
        Assert.Equal(removedUid, all.ReadUInt(32));
    }

    /// <summary>
    /// Three cells in view gain items and two lose one, all out of cell order, to show that the
    /// sending order comes from the cells and not from the drops.
    /// </summary>
    [Fact]
    public void ChangesOfSeveralCellsGoOutInCellOrderAndInTheirOwnOrderWithinACell()
    {
        var (sim, items, _, peer) = Watched(5, 5, Block(4, 6, 4, 6));
        using var _ = sim;
        Update(sim, items);
        peer.Messages.Clear();

        // Dropped out of cell order, two in one cell; one far away; and two collected in two cells.
        Item[] added =
        [
            Drop(items, CellCentre(6, 4).X + 2, CellCentre(6, 4).Y, value: 61),
            Drop(items, CellCentre(4, 6).X + 2, CellCentre(4, 6).Y, value: 46),
            Drop(items, CellCentre(6, 4).X - 2, CellCentre(6, 4).Y, value: 62),
            Drop(items, CellCentre(9, 9).X, CellCentre(9, 9).Y, value: 99),
            Drop(items, CellCentre(5, 5).X + 3, CellCentre(5, 5).Y, value: 55),
        ];
        Assert.Equal(16, items.CheckItemCollision(CellCentre(6, 5), 1f).Exp);
        Assert.Equal(14, items.CheckItemCollision(CellCentre(4, 4), 1f).Exp);
        uint[] collected = items.removeItems.Select(i => i.uid).ToArray();
        Update(sim, items);

        BitBuffer all = peer.OfType(PacketType.ItemAll).Single().Body();
        int addedCount = all.ReadInt32();
        var records = Enumerable.Range(0, addedCount).Select(_ => ReadRecord(all)).ToList();
        // Columns first, then rows, as the neighbourhood is walked.
        Assert.Equal(new[] { added[1].uid, added[4].uid, added[0].uid, added[2].uid }, records.Select(r => r.uid));
        // Cells (4, 6), (5, 5), (6, 4), with 61 before 62 as they were dropped. This differs from
        // a cell sent whole, which lists the newest first. The 99 lies out of view and is missing.
        Assert.Equal(new[] { 46u, 55u, 61u, 62u }, records.Select(r => r.value));
        int removedCount = all.ReadInt32();
        // Collected in (6, 5) and then (4, 4), but column 4 is walked first, so the uids come out
        // swapped.
        Assert.Equal(new[] { collected[1], collected[0] }, Enumerable.Range(0, removedCount).Select(_ => all.ReadUInt(32)));
    }

    [Fact]
    public void ChangesOutsideTheNeighbourhoodAreNotSent()
    {
        var (sim, items, _, peer) = Watched(5, 5, Array.Empty<(int, int)>());
        using var _ = sim;
        Update(sim, items);
        peer.Messages.Clear();

        Drop(items, CellCentre(9, 5).X, CellCentre(9, 5).Y);
        Update(sim, items);

        // Nothing at all may be sent, not even an ItemAll with two empty lists.
        Assert.Empty(peer.Messages);
    }

    /// <summary>
    /// A change is heard when the item is at most one column and one row away. The rows at the
    /// grid's edges cover neighbourhoods that would reach outside it, where a wrong index could hit
    /// another cell.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, 6, true)]      // a corner of the neighbourhood
    [InlineData(5, 5, 4, 5, true)]
    [InlineData(5, 5, 7, 6, false)]     // two columns away
    [InlineData(0, 0, 1, 1, true)]      // at the grid's corner
    [InlineData(1, 1, 0, 0, true)]
    [InlineData(19, 19, 18, 19, true)]
    [InlineData(19, 0, 17, 0, false)]
    public void ANeighbourhoodHearsOfAChangeInAnyOfItsNineCellsAndOnlyThere(int cx, int cy, int itemX, int itemY, bool heard)
    {
        var (sim, items, _, peer) = Watched(cx, cy, Array.Empty<(int, int)>());
        using var _ = sim;
        Update(sim, items);
        // Cell (10, 10) is outside the neighbourhood in every row.
        Item quiet = Drop(items, CellCentre(10, 10).X, CellCentre(10, 10).Y);
        Update(sim, items);   // a change elsewhere first: the stamp of an earlier update must not count
        peer.Messages.Clear();

        Item dropped = Drop(items, CellCentre(itemX, itemY).X, CellCentre(itemX, itemY).Y);
        Update(sim, items);

        Assert.Equal(heard, peer.OfType(PacketType.ItemAll).Any());
        Assert.NotEqual(quiet.uid, dropped.uid);
    }

    /// <summary>
    /// Going from column 18 to 19 narrows the view from 17-19 to 18-19, and from 1 to 0 from 0-2 to
    /// 0-1. No column is entered, yet the one left must still be listed, in rows 8 to 10.
    /// </summary>
    [Theory]
    [InlineData(18, 19, 17)] // into the last column: nothing to send ahead, column 17 still dropped
    [InlineData(1, 0, 2)]    // into the first column
    public void AtTheGridsBorderTheLeftColumnIsStillDropped(int fromColumn, int toColumn, int leftColumn)
    {
        var (sim, items, player, peer) = Watched(fromColumn, 9, Array.Empty<(int, int)>());
        using var _ = sim;
        Update(sim, items);
        peer.Messages.Clear();

        player.tankbody!.Position = CellCentre(toColumn, 9);
        Update(sim, items);

        BitBuffer change = peer.OfType(PacketType.ItemGridChange).Single().Body();
        int count = change.ReadInt32();
        var cells = Enumerable.Range(0, count).Select(_ => change.ReadInt32()).Order();
        Assert.Equal(new[] { leftColumn + 20 * 8, leftColumn + 20 * 9, leftColumn + 20 * 10 }, cells);
    }

    /// <summary>
    /// From (5, 5) to (6, 6) the old and new views share four cells, so five are entered and five
    /// left. The corner (7, 7) belongs to both the new row and the new column and must not be sent
    /// twice.
    /// </summary>
    [Fact]
    public void DiagonalMoveSendsEachNewCellOnceAndListsEachLeftCellOnce()
    {
        var (sim, items, player, peer) = Watched(5, 5, Block(3, 7, 3, 7));
        using var _ = sim;
        Update(sim, items);
        peer.Messages.Clear();

        player.tankbody!.Position = CellCentre(6, 6);
        Update(sim, items);

        var entered = Dropped(peer).Select(d => d.cell).ToList();
        Assert.Equal(5, entered.Count);
        // Row 7 gives three cells and column 7 two more, leaving out the shared corner.
        Assert.Equal(Block(5, 7, 7, 7).Concat(Block(7, 7, 5, 6)).Select(c => c.Item1 + 20 * c.Item2).Order(), entered.Order());
        BitBuffer change = peer.OfType(PacketType.ItemGridChange).Single().Body();
        Assert.Equal(5, change.ReadInt32());
    }

    /// <summary>
    /// The player is removed while its first full report is still due, so silence shows that the
    /// pending report was dropped too.
    /// </summary>
    [Fact]
    public void UntrackedPlayerHearsNothingMore()
    {
        var (sim, items, player, peer) = Watched(5, 5, Block(4, 6, 4, 6));
        using var _ = sim;
        items.RemovePlayer(player);

        Update(sim, items);

        Assert.Empty(peer.Messages);
    }
}

/*
 * Checks how the game's data tables travel inside the login reply. GameDataAllBlock.Build encodes
 * a container into a block with its own type byte, LoginReply.Write places that block straight
 * after the slot, and LoginReply.Read rebuilds a container from it. The readers expect the message
 * type to have been consumed already, so the tests read a byte or set the position before calling
 * them.
 */
using System.Text.Json;
using Vorn.Data;
using Vorn.Protocol.Messages;

namespace Vorn.Protocol.Tests;

public class GameDataAllTests
{
    /// <summary>
    /// Builds a new container on each call, so a test can encode one and compare the result with
    /// another. DATA_VER, aiData and shopData are filled in to show that the block leaves them out.
    /// </summary>
    private static VornDatacontainer SmallTables()
    {
        var container = new VornDatacontainer
        {
            DATA_VER = 3,
            levelNewData =
            [
                new LevelData2 { id = "1", needEXP = 0, iconName = "rank_1", projectileID = "p_single", upgradeset = 1, upgrade_mask = 0 },
                new LevelData2 { id = "2", needEXP = 120, iconName = "rank_2", effectName = "fx", upgradetype = 4, upgrade_hp = 10, upgrade_dmg = 2, upgrade_reload = 5, upgrade_mask = 7 },
            ],
            projectileData = [new ProjectileData { id = "p_single", type = "single", radius = 12.5f, distance = 80f, delay = 0.35f, extraValue = -1f }],
            tankData =
            [
                new TankData
                {
                    id = "scout", displayName = "Scout", prefabName = "Tank_Scout", order = 1, radius = 1.1f, damage = 20, hp = 180,
                    hpRegenSpeed = 2, reloadSpeed = 0.8f, moveSpeed = 9, turretSpeed = 200, turrningSpeed = 0.7f,
                    projectileID = "", package = 0, t_type = "normal", bot_create_ratio = 5, change_ratio = 3,
                },
                new TankData { id = "boss", t_type = "boss", hp = 5000, projectileID = "p_single", radius = 2.3f },
            ],
            aiData = [new AIData { id = "calm" }],
            shopData = [new ShopData { id = "s1" }],
        };
        container.gameSetting.SetData("MAX_BOT", 80);
        container.gameSetting.SetData("BOSS_TIME", 3);
        container.gameSetting.SetData("EXP_DOWN", -1);
        return container;
    }

    /// <summary>
    /// Turns tables into text so that they compare by content. IncludeFields is needed because
    /// System.Text.Json skips public fields by default.
    /// </summary>
    private static string Json<T>(T value) => JsonSerializer.Serialize(value, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// The type byte and the nine-bit slot make 17 bits, so the block starts at bit 1 of the third
    /// byte and is copied in unaligned.
    /// </summary>
    [Fact]
    public void LoginReplyCarriesTheTablesFromBitSeventeen()
    {
        BitBuffer block = GameDataAllBlock.Build(SmallTables());
        var reply = new BitBuffer();
        LoginReply.Write(reply, 300, block);
        Assert.Equal(17 + block.LengthBits, reply.LengthBits);

        var reader = BitBuffer.FromBytes(reply.AsSpan());
        Assert.Equal((byte)PacketType.Login, reader.ReadByte());
        Assert.Equal(300u, reader.ReadUInt(9));
        Assert.Equal(17, reader.Position);
        Assert.Equal((byte)PacketType.GameDataAll, reader.ReadByte());

        // Goes back to just after the type byte, where LoginReply.Read has to start.
        reader.Position = 8;
        LoginReply read = LoginReply.Read(reader);
        VornDatacontainer tables = read.Tables!;
        VornDatacontainer sent = SmallTables();
        Assert.Equal(300u, read.Slot);
        Assert.Equal(Json(sent.gameSetting.dict), Json(tables.gameSetting.dict));
        Assert.Equal(Json(sent.levelNewData), Json(tables.levelNewData));
        Assert.Equal(Json(sent.projectileData), Json(tables.projectileData));
        Assert.Equal(Json(sent.tankData), Json(tables.tankData));

        // What the block does not carry stays empty in the fresh container.
        Assert.Empty(tables.aiData);
        Assert.Empty(tables.shopData);
        Assert.Empty(tables.levelData);
        Assert.Equal(0, tables.DATA_VER);
    }

    /// <summary>
    /// A setting is its key as a string, then a 32-bit value. B stays ahead of A, so the order is
    /// that of insertion, not of the alphabet. The last three zero counts stand for levels,
    /// projectiles and tanks.
    /// </summary>
    [Fact]
    public void BlockLayoutStartsWithTypeAndSettingsInListOrder()
    {
        var container = new VornDatacontainer();
        container.gameSetting.SetData("B", 2);
        container.gameSetting.SetData("A", -1);
        byte[] bytes = GameDataAllBlock.Build(container).ToArray();

        Assert.Equal(
            new byte[]
            {
                15,
                2, 0, 0, 0,
                1, (byte)'B', 2, 0, 0, 0,
                1, (byte)'A', 0xFF, 0xFF, 0xFF, 0xFF,
                0, 0, 0, 0,
                0, 0, 0, 0,
                0, 0, 0, 0,
            },
            bytes);
    }

    /// <summary>
    /// The record's fields go out in alphabetical order of their names: delay, distance,
    /// extraValue, id, radius, type. The numbers all differ so that a swap shows, and the tuple
    /// relies on C# evaluating its elements from left to right.
    /// </summary>
    [Fact]
    public void ProjectileRecordFieldsTravelByName()
    {
        var container = new VornDatacontainer
        {
            projectileData = [new ProjectileData { id = "p", type = "t", radius = 1f, distance = 2f, delay = 3f, extraValue = 4f }],
        };
        var reader = BitBuffer.FromBytes(GameDataAllBlock.Build(container).AsSpan());
        reader.ReadByte();
        Assert.Equal(0, reader.ReadInt32()); // settings
        Assert.Equal(0, reader.ReadInt32()); // levels
        Assert.Equal(1, reader.ReadInt32()); // projectiles
        Assert.Equal(
            ("3", "2", "4", "p", "1", "t"),
            (reader.ReadFloat().ToString(), reader.ReadFloat().ToString(), reader.ReadFloat().ToString(),
             reader.ReadString(), reader.ReadFloat().ToString(), reader.ReadString()));
    }

    /// <summary>
    /// The tables are recognised by type byte 15. With 14 in its place the reader keeps the slot
    /// and returns null tables instead of throwing.
    /// </summary>
    [Fact]
    public void ReplyWithAnotherByteAfterTheSlotHasNoTables()
    {
        var reply = new BitBuffer();
        reply.WriteByte((byte)PacketType.Login);
        reply.WriteUInt(5, 9);
        reply.WriteByte(14);
        var reader = BitBuffer.FromBytes(reply.AsSpan());
        reader.ReadByte();
        LoginReply read = LoginReply.Read(reader);
        Assert.Equal(5u, read.Slot);
        Assert.Null(read.Tables);
    }

    /// <summary>
    /// Cuts at 1, 8, 15 and so on, so the end falls at changing places within the records. The
    /// first cut leaves nothing after the type byte, and even the longest lacks at least one byte.
    /// </summary>
    [Fact]
    public void TruncatedBlockFailsWithMessageFormatException()
    {
        BitBuffer block = GameDataAllBlock.Build(SmallTables());
        byte[] bytes = block.ToArray();
        for (int cut = 1; cut < bytes.Length; cut += 7)
        {
            var reader = BitBuffer.FromBytes(bytes.AsSpan(0, cut));
            reader.ReadByte();
            Assert.Throws<MessageFormatException>(() => GameDataAllBlock.ReadAfterType(reader));
        }
    }
}

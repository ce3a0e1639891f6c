using Vorn.Protocol.Records;

namespace Vorn.Protocol.Messages;

/// <summary>
/// <c>AllPlayers</c>: the state records of the tanks around one viewer, in slot order; exactly
/// 5 + 20 × n bytes. The server writes each record once per broadcast into a buffer of its own
/// and appends it to every viewer's message (<see cref="WriteHeader"/>, appends, <see cref="WriteEnd"/>).
/// </summary>
public sealed record AllPlayersMessage(TankStateRecord[] Records)
{
    public const DeliveryClass Delivery = DeliveryClass.UnreliableSequenced;
    public const int Channel = 0;

    /// <summary>Message size in bytes for <paramref name="count"/> records.</summary>
    public static int SizeBytes(int count) => 5 + (TankStateRecord.SizeBits / 8 * count);

    public static void WriteHeader(BitBuffer buffer, int count)
    {
        buffer.WriteByte((byte)PacketType.AllPlayers);
        buffer.WriteInt32(count);
    }

    public static void WriteEnd(BitBuffer buffer) => buffer.WritePadBits();

    public static void Write(BitBuffer buffer, ReadOnlySpan<TankStateRecord> records)
    {
        WriteHeader(buffer, records.Length);
        foreach (TankStateRecord record in records)
        {
            record.Write(buffer);
        }

        WriteEnd(buffer);
    }

    public void Write(BitBuffer buffer) => Write(buffer, Records);

    public static AllPlayersMessage Read(BitBuffer buffer) =>
        new(CountedList.Read(buffer, TankStateRecord.SizeBits, TankStateRecord.Read));

    /// <summary>
    /// Starts reading the records after the type byte without allocating: the count is read and
    /// checked against the bits left, then <see cref="Reader.TryNext"/> gives the records in order
    /// and skips the padding after the last one.
    /// </summary>
    public static Reader OpenReader(BitBuffer buffer) => new(buffer, buffer.ReadCount(TankStateRecord.SizeBits));

    /// <summary>The records of one message, read one at a time (the client applies them as they come).</summary>
    public ref struct Reader
    {
        private readonly BitBuffer buffer;
        private int left;

        internal Reader(BitBuffer buffer, int count)
        {
            this.buffer = buffer;
            left = count;
            Count = count;
        }

        /// <summary>Records in the message.</summary>
        public int Count { get; }

        public bool TryNext(out TankStateRecord record)
        {
            if (left == 0)
            {
                buffer.SkipPadBits();
                record = default;
                return false;
            }

            left--;
            record = TankStateRecord.Read(buffer);
            return true;
        }
    }
}

using BenchmarkDotNet.Attributes;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Benchmarks.Protocol;

/// <summary>
/// The state broadcast's wire cost for one viewer with 100 tanks around it: writing the message
/// the way the room does (each record written once into its own buffer, then appended), writing
/// it directly, and reading it back: into a message object, and record by record as the client does.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AllPlayersBenchmarks
{
    private const int Tanks = 100;

    private readonly TankStateRecord[] records = new TankStateRecord[Tanks];
    private readonly BitBuffer[] recordBuffers = new BitBuffer[Tanks];
    private readonly BitBuffer message = new(AllPlayersMessage.SizeBytes(Tanks));
    private BitBuffer received = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Tanks; i++)
        {
            records[i] = new TankStateRecord
            {
                Uid = (uint)i,
                TankDataIdx = i % 7,
                SkinIdx = i % 12,
                BodyHeading = (i % 20 / 10f) - 1f,
                X = i * 1.7f,
                Y = -i * 0.9f,
                HpRatio = 0.8f,
                ExpRatio = 0.3f,
                IsDash = i % 5 == 0,
                BoosterRatio = 0.6f,
                Level = 1 + (i % 65),
                FlagIdx = i % 200,
            };
            recordBuffers[i] = new BitBuffer(TankStateRecord.SizeBits / 8);
            records[i].Write(recordBuffers[i]);
        }

        AllPlayersMessage.Write(message, records);
        received = BitBuffer.FromBytes(message.AsSpan());
    }

    [Benchmark(Baseline = true)]
    public int WriteByAppendingRecordBuffers()
    {
        message.Reset();
        AllPlayersMessage.WriteHeader(message, Tanks);
        foreach (BitBuffer record in recordBuffers)
        {
            message.Write(record);
        }

        AllPlayersMessage.WriteEnd(message);
        return message.LengthBytes;
    }

    [Benchmark]
    public int WriteRecordsDirectly()
    {
        message.Reset();
        AllPlayersMessage.Write(message, records);
        return message.LengthBytes;
    }

    [Benchmark]
    public int Read()
    {
        received.Position = 0;
        received.ReadByte();
        return AllPlayersMessage.Read(received).Records.Length;
    }

    [Benchmark]
    public int ReadRecordByRecord()
    {
        received.Position = 0;
        received.ReadByte();
        AllPlayersMessage.Reader records = AllPlayersMessage.OpenReader(received);
        int level = 0;
        while (records.TryNext(out TankStateRecord record))
        {
            level += record.Level;
        }

        return level;
    }
}

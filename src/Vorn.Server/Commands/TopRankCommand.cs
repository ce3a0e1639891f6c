using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;

namespace Vorn.Server.Commands;

/// <summary>The kill ranking's top ten, plus the requester's own rank when it is lower.</summary>
public sealed class TopRankCommand : CommandBase
{
    public const int ShownEntries = 10;

    public readonly PacketType type = PacketType.TOPRANK;

    // The pool reuses commands, so each keeps its rows and reply between runs.
    private readonly TopRankEntry[] shown = new TopRankEntry[ShownEntries];
    private readonly BitBuffer message = new(5 + (ShownEntries * 24));

    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        int requester = TopRankRequest.Read(inc).Slot;
        List<TopRankData> ranking = room.topRankData;
        if (ranking is null || ranking.Count == 0)
        {
            return;
        }
        int count = Math.Min(ranking.Count, ShownEntries);
        float scale = 0.5f / server.MapRadius;
        for (int i = 0; i < count; i++)
        {
            TopRankData entry = ranking[i];
            shown[i] = new TopRankEntry(entry.uid, entry.nickname, entry.killCount, (byte)entry.flagidx,
                Math.Clamp(entry.position.X * scale, -1f, 1f), Math.Clamp(entry.position.Y * scale, -1f, 1f));
        }
        message.Reset();
        TopRankReply.Write(message, shown.AsSpan(0, count), OwnRank(ranking, requester, count));
        senderConnection.Send(message, TopRankReply.Delivery, TopRankReply.Channel);
    }

    /// <summary>The requester's 0-based rank when it is listed after the shown rows; slot 0 never asks for one.</summary>
    private static int OwnRank(List<TopRankData> ranking, int requester, int shown)
    {
        if (requester > 0)
        {
            // A requester already among the shown rows is not searched for and gets NoOwnRank.
            for (int i = shown; i < ranking.Count; i++)
            {
                if (ranking[i].uid == requester)
                {
                    return i;
                }
            }
        }
        return TopRankReply.NoOwnRank;
    }
}

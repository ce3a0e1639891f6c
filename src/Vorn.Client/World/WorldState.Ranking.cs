using System.Numerics;
using Vorn.Client.Tanks;
using Vorn.Client.User;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.World;

public sealed partial class WorldState
{
    public const int RankRows = 10;

    private readonly RankRow[] totalPlayerRankList = new RankRow[RankRows];
    private readonly MinimapMarker[] topPlayerDots = new MinimapMarker[3];
    private MinimapMarker myDot;
    private MinimapMarker bossDot;
    private RankRow myRank;

    /// <summary>The ten rows of the top list.</summary>
    public ReadOnlySpan<RankRow> TotalPlayerRankList => totalPlayerRankList;

    /// <summary>The extra row with the own rank (its background shows with it).</summary>
    public ref readonly RankRow MyRankRow => ref myRank;

    /// <summary>The own 0-based rank from the last ranking reply; -1 when unknown.</summary>
    public int MyLastRank { get; private set; } = -1;

    public ref MinimapMarker MiniMapPlayerDot => ref myDot;

    public ref MinimapMarker MinimapBoss => ref bossDot;

    public Span<MinimapMarker> MinimapTopPlayers => topPlayerDots;

    /// <summary>The day's best player as shown, and the score a new best must beat.</summary>
    public string BestPlayerName { get; private set; } = "";

    public int lastTodayBestScore { get; private set; }

    /// <summary>Hides the own-rank row and every row of the top list.</summary>
    public void HideRanking()
    {
        myRank.Visible = false;
        for (int i = 0; i < RankRows; i++)
        {
            totalPlayerRankList[i].Visible = false;
        }
    }

    public void HideMyRank() => myRank.Visible = false;

    /// <summary>
    /// Updates the stored best player of the day: forced, or when the stored day is earlier, or on the
    /// same day with a higher score; a stored day later than today is left alone.
    /// </summary>
    public void SetBestPlayer(int todayscore, string nickname, bool force)
    {
        IClientUserData user = context.User;
        BestPlayerOfDay stored = user.BESTSCORE;
        long today = user.TodayTick;
        bool replace = force
            || stored.updatedate < today
            || (stored.updatedate == today && stored.score < todayscore);
        if (replace)
        {
            stored = new BestPlayerOfDay(today, todayscore, nickname);
            user.BESTSCORE = stored;
        }
        BestPlayerName = stored.nickname;
        lastTodayBestScore = stored.score;
    }

    private void ReadTopRank(BitBuffer buffer)
    {
        TopRankReply reply = TopRankReply.Read(buffer);
        int count = reply.Entries.Length;
        if (count > RankRows)
        {
            throw new MessageFormatException("TOPRANK count " + count + " is not 0..10");
        }
        bool ownListed = false;
        for (int i = 0; i < count; i++)
        {
            PlayerScoreData entry = ScoreEntry(reply.Entries[i]);
            if (entry.killCount > lastTodayBestScore)
            {
                SetBestPlayer((int)Math.Min(entry.killCount, int.MaxValue), entry.nickName, false);
            }
            bool own = myTank is not null && entry.uid == myTank.uid;
            ownListed |= own;
            totalPlayerRankList[i] = RankRow.Shown(i, entry.killCount, entry.flag_idx, entry.nickName, own);
            GameStatePlayer.TryGetValue(entry.uid, out TankPlayer2? tank);
            PlaceRanked(i, entry.position + new Vector2(0.5f, 0.5f), own);
            if (i < 3)
            {
                tank?.SetRankIcon(i);
                topPlayerDots[i].Visible = true;
                topPlayerDots[i].Anchor = entry.position + new Vector2(0.5f, 0.5f);
            }
            else
            {
                tank?.ResetRankIcon();
            }
        }
        HideRankedFrom(count);
        MyLastRank = reply.OwnRank;
        for (int i = count; i < RankRows; i++)
        {
            totalPlayerRankList[i].Visible = false;
        }

        if (ownListed || myTank is null)
        {
            myRank.Visible = false;
            return;
        }
        myRank = RankRow.Shown(MyLastRank, myTank.killcount, myTank.curFlag, myTank.NickName, isOwn: true);
    }

    /// <summary>One ranking entry: slot, name, kills, flag and the minimap offset the server scaled already.</summary>
    private static PlayerScoreData ScoreEntry(in TopRankEntry entry) =>
        new(entry.Slot, entry.Nickname, entry.KillCount, entry.FlagIndex, new Vector2(entry.X, entry.Y));

    private void ReadPlayerNames(BitBuffer buffer)
    {
        foreach (PlayerNameEntry entry in PlayerNameReply.Read(buffer).Entries)
        {
            PlayerNickName[entry.Slot] = entry.Name;
        }
    }

    private void ReadBestScore(BitBuffer buffer)
    {
        BestScoreMessage best = BestScoreMessage.Read(buffer);
        SetBestPlayer(best.Score, best.Nickname, force: !IsSingleGame);
    }

    private void ReadPlayerDead(BitBuffer buffer)
    {
        foreach (uint slot in PlayerDeadMessage.Read(buffer).Slots)
        {
            PlayerNickName.Remove(slot);
        }
    }

    private void PlaceOwnMarker(Vector2 world)
    {
        myDot.Visible = true;
        myDot.Anchor = WorldAnchor(world);
    }

    private Vector2 WorldAnchor(Vector2 world) =>
        new(world.X / shapeRadius * 0.5f + 0.5f, world.Y / shapeRadius * 0.5f + 0.5f);
}

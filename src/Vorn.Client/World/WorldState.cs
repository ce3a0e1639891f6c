using System.Numerics;
using Vorn.Client.Connection;
using Vorn.Client.EndOfGame;
using Vorn.Client.Events;
using Vorn.Client.Pooling;
using Vorn.Client.Tanks;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.World;

/// <summary>
/// The client's mirror of the part of the room the server shows: visible tanks, shown and pending
/// items, names, the kill ranking, the boss, the minimap and the day's best player. Changed only by
/// server messages (<see cref="PacketDataInGame"/>) and the per-frame upkeep, on the main loop.
/// </summary>
public sealed partial class WorldState
{
    public const int Capacity = 512;

    /// <summary>Items shown per frame at most.</summary>
    public const int ItemsPerFrame = 10;

    /// <summary>Most ids in one name request.</summary>
    public const int NamesPerRequest = 5;

    /// <summary>
    /// Least seconds between two name requests. The ranking is asked for once a second, but names
    /// go out as soon as tanks appear, a few batches a second, so a crowd that comes into view is
    /// named within a second and not five tanks a second.
    /// </summary>
    public const double NameRequestInterval = 0.25;

    private readonly TankViewContext context;
    private readonly IGameMessageSender sender;
    private readonly SeenPlayersSnapshot snapshot;
    private readonly ObjectPool<TankPlayer2> tankPool;
    private readonly ObjectPool<TankItem> itemPool = new(() => new TankItem(), 2048);
    private readonly HashSet<uint> seenThisList = new(Capacity);
    private readonly List<uint> goneTanks = new(Capacity);
    private readonly BitBuffer outgoing = new(64);

    public WorldState(TankViewContext context, IGameMessageSender sender, SeenPlayersSnapshot snapshot)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        this.sender = sender ?? throw new ArgumentNullException(nameof(sender));
        this.snapshot = snapshot ?? throw new ArgumentNullException(nameof(snapshot));
        tankPool = new ObjectPool<TankPlayer2>(() => new TankPlayer2(context), Capacity);
        Reload = new ReloadDisplay(context.Events);
    }

    /// <summary>The reload button's state.</summary>
    public ReloadDisplay Reload { get; }

    /// <summary>Entity id to tank view.</summary>
    public Dictionary<uint, TankPlayer2> GameStatePlayer { get; } = new(Capacity);

    /// <summary>Entity id to display name.</summary>
    public Dictionary<uint, string> PlayerNickName { get; } = new(Capacity);

    /// <summary>Item id to shown item.</summary>
    public Dictionary<uint, TankItem> ItemArray { get; } = new(Capacity);

    /// <summary>Items announced but not shown yet.</summary>
    public List<AddItemData> addItemBuffer { get; } = new(Capacity);

    /// <summary>Ids whose names are to be asked for.</summary>
    public Queue<uint> RequestPlayerNameQueue { get; } = new(Capacity);

    /// <summary>The own tank's view, once it appeared.</summary>
    public TankPlayer2? myTank { get; private set; }

    /// <summary>The own entity id from the login reply.</summary>
    public uint readyMyUID { get; set; }

    /// <summary>The own nickname (shown on the own tank).</summary>
    public string MyNickName { get; set; } = "";

    /// <summary>Whether the game is on the in-process server (the best player and snapshot rules differ).</summary>
    public bool IsSingleGame { get; set; }

    /// <summary>Kill count shown on the HUD.</summary>
    public uint KillCountShown { get; set; }

    public bool isBossTime { get; set; }

    /// <summary>Where the boss was at its last reported position (once a second), while <see cref="MinimapBoss"/> is shown.</summary>
    public Vector2 BossPosition { get; private set; }

    public float shapeRadius { get; set; } = 200f;

    public double lastRequestPlayerNameTime { get; private set; }

    private double lastNameBatchTime = double.NegativeInfinity;
    private readonly List<uint> nameCandidates = new(Capacity);

    private uint? killerUid;

    /// <summary>
    /// The camera follows this tank: the own one once it appeared, and after its death the tank
    /// that destroyed it while that one is still in sight.
    /// </summary>
    public TankPlayer2? CameraTarget =>
        killerUid is { } killer && GameStatePlayer.TryGetValue(killer, out TankPlayer2? view) ? view : myTank;

    /// <summary>Who destroyed the own tank (a name, or the edge, a mine, a lost connection), once it died.</summary>
    public string KillerName { get; private set; } = "";

    /// <summary>The tank that destroyed the own one, while it is in sight; none before a death or once it left.</summary>
    public TankPlayer2? Killer =>
        killerUid is { } killer && GameStatePlayer.TryGetValue(killer, out TankPlayer2? view) ? view : null;

    /// <summary>The own tank died: the camera turns to the tank of that name, when one in sight carries it.</summary>
    public void FollowKiller(string killerName)
    {
        KillerName = killerName ?? "";
        killerUid = null;
        foreach ((uint uid, string name) in PlayerNickName)
        {
            if (uid != readyMyUID && name.Length > 0 && name == killerName && GameStatePlayer.ContainsKey(uid))
            {
                killerUid = uid;
                return;
            }
        }
    }

    /// <summary>Starts a fresh mirror for a new connection.</summary>
    public void ResetForConnect()
    {
        ReturnAllViews();
        shells.Clear();
        KillerName = "";
        PlayerNickName.Clear();
        RequestPlayerNameQueue.Clear();
        MinimapBoss.Visible = false;
        for (int i = 0; i < MinimapTopPlayers.Length; i++)
        {
            MinimapTopPlayers[i].Visible = false;
        }
        HideRankedFrom(0);
        seenFireTime = double.NegativeInfinity;
        isBossTime = false;
        KillCountShown = 0;
        lastRequestPlayerNameTime = context.Now;
        lastNameBatchTime = context.Now;
    }

    /// <summary>Returns every tank and item view to its pool and clears the collections.</summary>
    public void ReturnAllViews()
    {
        killerUid = null;
        foreach (TankPlayer2 tank in GameStatePlayer.Values)
        {
            tankPool.Return(tank);
        }
        GameStatePlayer.Clear();
        foreach (TankItem item in ItemArray.Values)
        {
            itemPool.Return(item);
        }
        ItemArray.Clear();
        addItemBuffer.Clear();
        myTank = null;
    }

    /// <summary>Clears the own tank after the result (the views are already back in their pools).</summary>
    public void ForgetMyTank() => myTank = null;

    /// <summary>Applies one in-game message; the type byte has been read.</summary>
    public void PacketDataInGame(BitBuffer buffer, PacketType3 type)
    {
        switch (type)
        {
            case PacketType3.AllPlayers: ReadAllPlayers(buffer); break;
            case PacketType3.Fire: ReadFire(buffer); break;
            case PacketType3.ItemAll: ReadItemAll(buffer); break;
            case PacketType3.ItemGridChange: ReadItemGridChange(buffer); break;
            case PacketType3.ItemDropped: ReadItemDropped(buffer); break;
            case PacketType3.UpgradeInfo: ReadUpgradeInfo(buffer); break;
            case PacketType3.Damage: ReadDamage(buffer); break;
            case PacketType3.BossPosition: ReadBossPosition(buffer); break;
            case PacketType3.BossCreate:
                context.Events.Enqueue(new ClientEvent { Kind = ClientEventKind.BossAnnounce });
                isBossTime = true;
                break;
            case PacketType3.BossDead:
                if (isBossTime)
                {
                    context.Events.Enqueue(new ClientEvent { Kind = ClientEventKind.BossDefeated });
                }
                isBossTime = false;
                MinimapBoss.Visible = false;
                break;
            case PacketType3.AllUpgradeInfo: ReadAllUpgradeInfo(buffer); break;
            case PacketType3.TOPRANK: ReadTopRank(buffer); break;
            case PacketType3.PLAYERNAME: ReadPlayerNames(buffer); break;
            case PacketType3.BESTSCORE: ReadBestScore(buffer); break;
            case PacketType3.PLAYERDEAD: ReadPlayerDead(buffer); break;
        }
    }

    /// <summary>The frame's upkeep before input: pending items, then the once-a-second requests.</summary>
    public void UpdatePendingAndRequests()
    {
        ShowPendingItems();
        UpdateFights();
        if (context.Now - lastRequestPlayerNameTime > 1.0)
        {
            lastRequestPlayerNameTime = context.Now;
            SendRankingRequest();
        }
        if (RequestPlayerNameQueue.Count > 0 && context.Now - lastNameBatchTime >= NameRequestInterval)
        {
            lastNameBatchTime = context.Now;
            SendNameRequest();
        }
    }

    /// <summary>The frame's smoothing of every tank view.</summary>
    public void UpdateTanks()
    {
        foreach (TankPlayer2 tank in GameStatePlayer.Values)
        {
            tank.MoveUpdate();
            tank.UpdateModel();
        }
    }

    /// <summary>Returns a tank view to its pool and forgets it.</summary>
    public void DeSpawnPlayer(uint uid)
    {
        if (GameStatePlayer.Remove(uid, out TankPlayer2? tank))
        {
            tankPool.Return(tank);
            if (ReferenceEquals(tank, myTank))
            {
                myTank = null;
            }
        }
    }

    /// <summary>Sets a known tank's level and upgrade levels.</summary>
    public void OnUpgradeInfo(uint uid, int level, int upg_dmg, int upg_reload, int upg_hp, bool isForce)
    {
        if (!GameStatePlayer.TryGetValue(uid, out TankPlayer2? tank))
        {
            return;
        }
        tank.SetLevel(level, isForce, isForce);
        tank.curUpgradLevel_DMG = upg_dmg;
        tank.curUpgradLevel_RELOAD = upg_reload;
        tank.curUpgradLevel_HP = upg_hp;
    }

    private TankPlayer2 SpawnPlayer()
    {
        TankPlayer2 tank = tankPool.Get();
        tank.ResetForSpawn();
        return tank;
    }

    private void ReadAllPlayers(BitBuffer buffer)
    {
        AllPlayersMessage.Reader records = AllPlayersMessage.OpenReader(buffer);
        seenThisList.Clear();
        while (records.TryNext(out TankStateRecord record))
        {
            uint uid = record.Uid;
            seenThisList.Add(uid);
            bool mine = uid == readyMyUID;
            if (GameStatePlayer.TryGetValue(uid, out TankPlayer2? known) && !mine && known.isDead && !record.IsDead)
            {
                // A destroyed tank never drives again: a living one in its slot is the next tank
                // seated there, with a name of its own to ask for.
                DeSpawnPlayer(uid);
                PlayerNickName.Remove(uid);
                known = null;
            }
            if (known is not null)
            {
                known.Apply(record, mine);
                if (mine)
                {
                    PlaceOwnMarker(known.targetPosition);
                }
                else if (PlayerNickName.TryGetValue(uid, out string? knownName) && knownName.Length > 0)
                {
                    known.NickName = knownName;
                    snapshot.AddSnapData(known, IsSingleGame);
                }
                continue;
            }
            SpawnNew(record, mine);
        }

        goneTanks.Clear();
        foreach (uint uid in GameStatePlayer.Keys)
        {
            if (!seenThisList.Contains(uid))
            {
                goneTanks.Add(uid);
            }
        }
        foreach (uint uid in goneTanks)
        {
            DeSpawnPlayer(uid);
        }
        FollowBossInSight();
    }

    private void SpawnNew(in TankStateRecord record, bool mine)
    {
        uint uid = record.Uid;
        TankPlayer2 tank = SpawnPlayer();
        GameStatePlayer[uid] = tank;
        tank.SetMyTank(mine);
        tank.Apply(record, mine);
        tank.SnapToTarget();
        tank.SetLevel(tank.curLEVEL, isForce: true, effect: false);
        if (mine)
        {
            myTank = tank;
            tank.NickName = MyNickName;
            // After a return to the same tank the round's kills carry on (0 in a new round).
            tank.killcount = KillCountShown;
            PlaceOwnMarker(tank.targetPosition);
            return;
        }
        if (PlayerNickName.TryGetValue(uid, out string? name))
        {
            // A tank still under its spawn protection has just been seated: its slot's name may be
            // its predecessor's, so it is shown only until the server's answer, and not recorded.
            if (name.Length > 0 && !record.IsInvincible)
            {
                tank.NickName = name;
                snapshot.AddSnapData(tank, IsSingleGame);
                return;
            }
            tank.NickName = name.Length > 0 ? name : "?";
            if (!RequestPlayerNameQueue.Contains(uid))
            {
                RequestPlayerNameQueue.Enqueue(uid);
            }
            return;
        }
        tank.NickName = "?";
        if (!RequestPlayerNameQueue.Contains(uid))
        {
            RequestPlayerNameQueue.Enqueue(uid);
        }
    }

    private void ReadFire(BitBuffer buffer)
    {
        FireNotice notice = FireNotice.Read(buffer);
        if (!GameStatePlayer.TryGetValue(notice.Slot, out TankPlayer2? tank))
        {
            return;
        }
        tank.Fire();
        NoteShells(tank);
        NoteFireSeen(tank);
        if (ReferenceEquals(tank, myTank))
        {
            Reload.StartCheck();
        }
    }

    private void ReadUpgradeInfo(BitBuffer buffer) => ApplyUpgradeEntry(UpgradeInfoMessage.Read(buffer).Entry, isForce: true);

    private void ReadAllUpgradeInfo(BitBuffer buffer)
    {
        foreach (UpgradeInfoEntry entry in AllUpgradeInfoMessage.Read(buffer).Entries)
        {
            ApplyUpgradeEntry(entry, isForce: false);
        }
    }

    private void ApplyUpgradeEntry(in UpgradeInfoEntry entry, bool isForce) =>
        OnUpgradeInfo(entry.Slot, entry.Level, entry.UpgradeDmg, entry.UpgradeReload, entry.UpgradeHp, isForce);

    private void ReadDamage(BitBuffer buffer)
    {
        DamageMessage hit = DamageMessage.Read(buffer);
        context.Events.Enqueue(new ClientEvent
        {
            Kind = ClientEventKind.DamageText,
            Flag = hit.Critical,
            Value = (int)Math.Min(hit.Damage, int.MaxValue),
            Position = new Vector2(hit.X, hit.Y),
            Scale = hit.Critical ? 1.5f : 1f,
            Delay = 1f,
        });
    }

    private void ReadBossPosition(BitBuffer buffer)
    {
        BossPositionMessage boss = BossPositionMessage.Read(buffer);
        isBossTime = true;
        MinimapBoss.Visible = true;
        BossPosition = new Vector2(boss.X, boss.Y);
        MinimapBoss.Anchor = WorldAnchor(BossPosition);
    }

    private void SendRankingRequest()
    {
        outgoing.Reset();
        new TopRankRequest(myTank is null ? TopRankRequest.NoSlot : (int)myTank.uid).Write(outgoing);
        sender.Send(outgoing, TopRankRequest.Delivery, TopRankRequest.Channel);
    }

    /// <summary>
    /// Asks for the names of the queued tanks nearest the camera first (those on the screen), the
    /// rest staying queued in their order. A tank that left the view before its turn is not asked
    /// for: in a crowded arena most of the queue dies before it is reached. It is queued again if it returns.
    /// </summary>
    private void SendNameRequest()
    {
        nameCandidates.Clear();
        while (RequestPlayerNameQueue.TryDequeue(out uint uid))
        {
            if (GameStatePlayer.ContainsKey(uid) && !nameCandidates.Contains(uid))
            {
                nameCandidates.Add(uid);
            }
        }
        if (nameCandidates.Count == 0)
        {
            return;
        }
        // The nearest few, picked in turn; ties keep the queue's order, and so do the rest.
        Vector2 centre = CameraTarget?.targetPosition ?? Vector2.Zero;
        Span<uint> slots = stackalloc uint[NamesPerRequest];
        int n = 0;
        while (n < NamesPerRequest && nameCandidates.Count > 0)
        {
            int nearest = 0;
            for (int i = 1; i < nameCandidates.Count; i++)
            {
                if (DistanceSquared(nameCandidates[i], centre) < DistanceSquared(nameCandidates[nearest], centre))
                {
                    nearest = i;
                }
            }
            slots[n++] = nameCandidates[nearest];
            nameCandidates.RemoveAt(nearest);
        }
        foreach (uint uid in nameCandidates)
        {
            RequestPlayerNameQueue.Enqueue(uid);
        }
        outgoing.Reset();
        PlayerNameRequest.Write(outgoing, slots[..n]);
        sender.Send(outgoing, PlayerNameRequest.Delivery, PlayerNameRequest.Channel);
    }

    private float DistanceSquared(uint uid, Vector2 centre) => Vector2.DistanceSquared(GameStatePlayer[uid].targetPosition, centre);
}

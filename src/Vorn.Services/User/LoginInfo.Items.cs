namespace Vorn.Services.User;

/// <summary>The named currencies and counters, each an item that reading creates when missing.</summary>
public sealed partial class LoginInfo
{
    public const string UserInvKEY_HAVE_SKIN = "HaveSkin_";
    public const string PurchaseMarkType = "o";
    public const string RevisionKey = "Revision";

    /// <summary>Marks of rewards already credited (coupon codes): kept for good, unlike the purchase marks.</summary>
    public const string PaidMarkType = "paid";

    public long Gold
    {
        get => ReadNonNegative("gold");
        set => Item("gold").count = value;
    }

    public long Gem
    {
        get => ReadNonNegative("gem");
        set => Item("gem").count = Math.Max(0, value);
    }

    public int SelectedSkin { get => ReadInt("selectedSkin"); set => WriteInt("selectedSkin", value); }
    public int LastFlag { get => ReadInt("lastFlag"); set => WriteInt("lastFlag", value); }
    public bool IsOfflineID { get => Item("IsOfflineID").count == 1; set => Item("IsOfflineID").count = value ? 1 : 0; }
    public int PlayCount { get => ReadInt("PlayCount"); set => WriteInt("PlayCount", value); }
    public int BestLevel { get => ReadInt("BestLevel"); set => WriteInt("BestLevel", value); }
    public int BestKill { get => ReadInt("BestKill"); set => WriteInt("BestKill", value); }
    public float BestKillRatio { get => Item("BestKillRatio").valueFloat; set => Item("BestKillRatio").valueFloat = value; }
    /// <summary>
    /// A newly created entry starts with the value "0", so this reads "0" rather than an empty text
    /// until a rank is set.
    /// </summary>
    public string TotalServerRank { get => Item("TotalServerRank").value; set => Item("TotalServerRank").value = value; }
    public int LastLevel { get => ReadInt("LastLevel"); set => WriteInt("LastLevel", value); }
    public int LastKill { get => ReadInt("LastKill"); set => WriteInt("LastKill", value); }
    public int TotalKill { get => ReadInt("TotalKill"); set => WriteInt("TotalKill", value); }
    public int TotalRepairItem { get => ReadInt("TotalRepairItem"); set => WriteInt("TotalRepairItem", value); }
    public int TotalChangeItem { get => ReadInt("TotalChangeItem"); set => WriteInt("TotalChangeItem", value); }
    public int TotalMineDeath { get => ReadInt("TotalMineDeath"); set => WriteInt("TotalMineDeath", value); }

    /// <summary>
    /// How many changed versions of this record were saved: the copy with the longer history is the
    /// newer one when the device's record and the web API's copy are merged. 0 in records from before it was kept.
    /// </summary>
    public long Revision { get => ReadNonNegative(RevisionKey); set => Item(RevisionKey).count = Math.Max(0, value); }

    /// <summary>The UTC day (yyyyMMdd) of the round whose kills <see cref="LastKill"/> holds; 0 when unknown.</summary>
    public int LastRoundDay { get => ReadInt("LastRoundDay"); set => WriteInt("LastRoundDay", value); }

    /// <summary>Whether a paid-out reward (a coupon code, say) was already credited to this record.</summary>
    public bool HasPaidMark(string id) => item?.Any(e => e.id == id && e.type == PaidMarkType) == true;

    /// <summary>Notes a paid-out reward; kept through merges like the purchase marks.</summary>
    public void AddPaidMark(string id)
    {
        if (!HasPaidMark(id))
        {
            AddItem(id, PaidMarkType, "1", 1);
        }
    }

    public bool HasSkin(int dataId) => HasItem(UserInvKEY_HAVE_SKIN + dataId);

    /// <summary>
    /// Appends without looking for an earlier entry: calling it twice with 7 leaves two
    /// "HaveSkin_7" entries, and HasSkin stops at the first.
    /// </summary>
    public void AddSkin(int dataId) => AddItem(UserInvKEY_HAVE_SKIN + dataId, "skin", "0", 1);

    // A record read from JSON without an item list gets an empty one, so counters still work.
    private ItemKV Item(string id)
    {
        item ??= [];
        // The null-forgiving mark holds because the list exists by now and setDefault makes
        // GetItem append a missing entry.
        return GetItem(id, setDefault: true)!;
    }

    /// <summary>
    /// Corrects the record itself and not only the result: a stored -5 reads as 0 and stays 0 for
    /// the next save.
    /// </summary>
    private long ReadNonNegative(string id)
    {
        ItemKV entry = Item(id);
        if (entry.count < 0)
        {
            entry.count = 0;
        }
        return entry.count;
    }

    /// <summary>
    /// Keeps the low 32 bits of the count instead of throwing, so a count of 4294967297 reads as 1.
    /// </summary>
    private int ReadInt(string id) => unchecked((int)Item(id).count);

    private void WriteInt(string id, int value) => Item(id).count = value;
}

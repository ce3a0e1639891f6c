namespace Vorn.Services.User;

/// <summary>
/// The user record: identity, the item map (currencies, counters, owned skins, purchase marks).
/// Stored encrypted in "ul" and, in its JSON form, as the user's "userdata" on the web API.
/// </summary>
public sealed partial class LoginInfo
{
    public string userid = "";
    public string username = "";
    public string usersnsid = "";
    public string user_sgkey = "";
    public string headimageurl = "";
    public PemmickPlatformType platform;
    public bool isBind;
    public string lastNickName = "";
    public List<ItemKV>? item;
    public long updateDate;

    /// <summary>True for a fresh default record until its first successful server merge.</summary>
    private bool created;

    public string Userid { get => userid; set => userid = value; }
    public string Username { get => username; set => username = value; }
    public string UserSNSid { get => usersnsid; set => usersnsid = value; }
    public string User_sgkey { get => user_sgkey; set => user_sgkey = value; }
    public string Headimageurl { get => headimageurl; set => headimageurl = value; }
    public PemmickPlatformType Platform { get => platform; set => platform = value; }
    public bool IsBind { get => isBind; set => isBind = value; }
    public string LastNickName { get => lastNickName; set => lastNickName = value; }
    public long UpdateDate { get => updateDate; set => updateDate = value; }
    public bool isCreated { get => created; set => created = value; }

    /// <summary>The first item with this id; with <paramref name="setDefault"/> a missing one is appended.</summary>
    public ItemKV? GetItem(string id, bool setDefault)
    {
        if (item is null)
        {
            return null;
        }
        foreach (ItemKV entry in item)
        {
            if (entry.id == id)
            {
                return entry;
            }
        }
        if (!setDefault)
        {
            return null;
        }
        var fresh = new ItemKV { id = id, type = id, value = "0", count = 0 };
        item.Add(fresh);
        return fresh;
    }

    /// <summary>Appends an item without checking for one with the same id.</summary>
    public ItemKV AddItem(string id, string type, string value, long count)
    {
        item ??= [];
        var entry = new ItemKV { id = id, type = type, value = value, count = count };
        item.Add(entry);
        return entry;
    }

    public void RemoveItem(string id) => item?.RemoveAll(entry => entry.id == id);

    public bool HasItem(string id) => GetItem(id, setDefault: false) is not null;
}

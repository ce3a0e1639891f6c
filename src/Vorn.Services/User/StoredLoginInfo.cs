/*
 * Gives the user record a form that MessagePack can write, kept apart from LoginInfo so that the
 * stored layout depends on the numbered keys here. LoginDataFile calls From before serialising and
 * ToLoginInfo after deserialising. Both copy field by field, so a new field needs a key and a line
 * in each of them, or it is lost on the way.
 */
using MessagePack;

namespace Vorn.Services.User;

/// <summary>The byte layout of the user record inside "ul": every field, the creation mark included.</summary>
[MessagePackObject]
public sealed class StoredLoginInfo
{
    /// <summary>
    /// Integer keys are positions in a MessagePack array, so renumbering or reusing one makes
    /// existing files load values into the wrong fields. A new field takes the next free number.
    /// </summary>
    [Key(0)] public string? userid;
    [Key(1)] public string? username;
    [Key(2)] public string? usersnsid;
    [Key(3)] public string? user_sgkey;
    [Key(4)] public string? headimageurl;
    [Key(5)] public int platform;
    [Key(6)] public bool isBind;
    [Key(7)] public string? lastNickName;
    [Key(8)] public List<StoredItem>? item;
    [Key(9)] public long updateDate;
    [Key(10)] public bool isCreated;

    /// <summary>
    /// Copies each item into a new object, so later changes to the record do not reach this copy. A
    /// null list stays null.
    /// </summary>
    public static StoredLoginInfo From(LoginInfo info) => new()
    {
        userid = info.userid,
        username = info.username,
        usersnsid = info.usersnsid,
        user_sgkey = info.user_sgkey,
        headimageurl = info.headimageurl,
        platform = (int)info.platform,
        isBind = info.isBind,
        lastNickName = info.lastNickName,
        item = info.item?.Select(e => new StoredItem
        {
            id = e.id,
            type = e.type,
            value = e.value,
            valueInt = e.valueInt,
            valueFloat = e.valueFloat,
            count = e.count,
        }).ToList(),
        updateDate = info.updateDate,
        isCreated = info.isCreated,
    };

    /// <summary>
    /// Null texts become "", as the rest of the record code expects, but a null list stays null and
    /// is created by the first counter access or AddItem.
    /// </summary>
    public LoginInfo ToLoginInfo() => new()
    {
        userid = userid ?? "",
        username = username ?? "",
        usersnsid = usersnsid ?? "",
        user_sgkey = user_sgkey ?? "",
        headimageurl = headimageurl ?? "",
        platform = (PemmickPlatformType)platform,
        isBind = isBind,
        lastNickName = lastNickName ?? "",
        item = item?.Select(e => new ItemKV
        {
            id = e.id ?? "",
            type = e.type ?? "",
            value = e.value ?? "",
            valueInt = e.valueInt,
            valueFloat = e.valueFloat,
            count = e.count,
        }).ToList(),
        updateDate = updateDate,
        isCreated = isCreated,
    };

    /// <summary>
    /// Its keys number the positions inside one item and are independent of the record's own keys.
    /// </summary>
    [MessagePackObject]
    public sealed class StoredItem
    {
        [Key(0)] public string? id;
        [Key(1)] public string? type;
        [Key(2)] public string? value;
        [Key(3)] public int valueInt;
        [Key(4)] public float valueFloat;
        [Key(5)] public long count;
    }
}

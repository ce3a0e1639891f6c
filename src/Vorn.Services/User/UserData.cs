using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.Social;

namespace Vorn.Services.User;

/// <summary>
/// Owns what the client remembers about its user: the current record <see cref="LastLoginInfo"/>
/// with its encrypted file, the settings-store properties and the end-of-round bookkeeping.
/// </summary>
public sealed partial class UserData
{
    public const long TicksPerDay = 864000000000;

    private readonly LoginDataFile file;
    private readonly SettingsStore store;
    private readonly GameDataObject asset;
    private readonly OnlineSettings settings;
    private readonly SocialManager social;
    private readonly IDataLog log;
    private readonly RandomSource random;

    /// <summary>The content of the record as last read or written; null for one never saved.</summary>
    private string? savedContent;

    public UserData(LoginDataFile file, SettingsStore store, GameDataObject asset, OnlineSettings settings,
        SocialManager social, IDataLog log, TimeProvider? clock = null, RandomSource? random = null, FileNotices? notices = null)
    {
        Notices = notices ?? new FileNotices();
        this.file = file;
        this.store = store;
        this.asset = asset;
        this.settings = settings;
        this.social = social;
        this.log = log;
        this.random = random ?? RandomSource.Shared;
        Clock = clock ?? TimeProvider.System;
        TodayTick = Clock.GetLocalNow().Date.Ticks;
        YesterdayTick = TodayTick - TicksPerDay;
    }

    /// <summary>The current user record; null until the first load.</summary>
    public LoginInfo? LastLoginInfo { get; private set; }

    /// <summary>The client's data service, for achievements; attached once it exists.</summary>
    public GameData? gameData { get; set; }

    public TimeProvider Clock { get; }

    /// <summary>Today's midnight in local-calendar ticks, taken when the user data was made.</summary>
    public long TodayTick { get; }

    public long YesterdayTick { get; }

    public SettingsStore Store => store;

    /// <summary>The current record, loading it first when none is held.</summary>
    public LoginInfo Current => LastLoginInfo ?? LoadLoginData();

    /// <summary>Messages for the player about files set aside; the window shows them.</summary>
    public FileNotices Notices { get; }

    public LoginInfo LoadLoginData()
    {
        (LoginInfo? stored, bool unreadable) = file.Read();
        if (unreadable)
        {
            SetAsideUnreadableRecord();
        }
        if (stored is null)
        {
            log.Info("CreateLoginData");
            stored = CreateDefaultData();
        }
        LastLoginInfo = stored;
        savedContent = stored.isCreated ? null : ContentOf(stored);
        return stored;
    }

    /// <summary>
    /// Writes the current record; false (logged) when it could not be written, the old file intact. A
    /// record that differs from the one last saved counts one more revision and raises <see cref="RecordChanged"/>.
    /// </summary>
    public bool SaveLoginData()
    {
        log.Info("SAVED :: ");
        if (LastLoginInfo is null)
        {
            log.Error("SaveLoginData: no user record to save");
            return false;
        }
        LoginInfo info = LastLoginInfo;
        string content = ContentOf(info);
        bool changed = content != savedContent;
        if (changed)
        {
            info.Revision += 1;
        }
        try
        {
            file.Write(info);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or MessagePack.MessagePackSerializationException)
        {
            if (changed)
            {
                info.Revision -= 1;
            }
            log.Error("SaveLoginData failed: " + ex.Message);
            return false;
        }
        savedContent = content;
        if (changed)
        {
            RecordChanged?.Invoke();
        }
        return true;
    }

    /// <summary>A changed record was saved: what the player earned or paid is to reach the web API.</summary>
    public event Action? RecordChanged;

    /// <summary>The record's JSON form without its revision, to tell a changed record from a saved one.</summary>
    private static string ContentOf(LoginInfo info)
    {
        info.item ??= [];
        ItemKV revision = info.GetItem(LoginInfo.RevisionKey, setDefault: true)!;
        long kept = revision.count;
        revision.count = 0;
        string json = LoginInfoJson.Write(info);
        revision.count = kept;
        return json;
    }

    /// <summary>Keeps a record file that cannot be read (damaged, oversized, another cipher key) instead of letting a new guest overwrite it.</summary>
    private void SetAsideUnreadableRecord()
    {
        string? kept = UnreadableFile.SetAside(file.Path, Clock.GetUtcNow(), out string? failure);
        if (kept is null)
        {
            log.Error("The user record " + file.Path + " cannot be read and could not be moved aside (" + failure + ")");
            Notices.Add("Your saved player could not be read, so a new guest has started.");
            return;
        }
        log.Error("The user record " + file.Path + " cannot be read; kept as " + kept + ", starting a new guest");
        Notices.Add("Your saved player could not be read, so a new guest has started. The old file was kept as "
            + System.IO.Path.GetFileName(kept) + ".");
    }

    public void DeleteLoginData()
    {
        file.Delete();
        LastLoginInfo = null;
        savedContent = null;
    }

    /// <summary>Replaces the current record, carrying over purchase marks the new one lacks.</summary>
    public void SetLoginInfo(LoginInfo logindata)
    {
        logindata.item ??= [];
        foreach (ItemKV mark in LastLoginInfo?.item ?? [])
        {
            if (mark.type is LoginInfo.PurchaseMarkType or LoginInfo.PaidMarkType && !logindata.item.Any(e => e.id == mark.id))
            {
                logindata.item.Add(mark);
            }
        }
        LastLoginInfo = new LoginInfo
        {
            userid = logindata.userid,
            usersnsid = logindata.usersnsid,
            user_sgkey = logindata.user_sgkey,
            username = logindata.username,
            updateDate = logindata.updateDate,
            platform = logindata.platform,
            lastNickName = logindata.lastNickName,
            headimageurl = logindata.headimageurl,
            isBind = logindata.isBind,
            item = [.. logindata.item],
            isCreated = false,
        };
    }

    /// <summary>Takes a record whole, as an account moved from another machine arrives: nothing of the current one is kept.</summary>
    public void ReplaceLoginInfo(LoginInfo record)
    {
        record.item ??= [];
        record.isCreated = false;
        LastLoginInfo = record;
        savedContent = null;
    }

    public void ResetLoginInfo() => SetLoginInfo(CreateDefaultData());

    private LoginInfo CreateDefaultData()
    {
        var info = new LoginInfo { item = [], isCreated = true };
        info.AddItem("gold", "gold", "1", 0);
        info.AddItem("gem", "gem", "1", 0);
        TankSkinData[] skins = asset.tankSkinData.dataArray;
        for (int i = 0; i < skins.Length; i++)
        {
            if (skins[i].type == PayType.FREE)
            {
                info.AddSkin(i);
            }
        }
        return info;
    }
}

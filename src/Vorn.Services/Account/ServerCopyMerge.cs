using Vorn.Data;
using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Merges the web API's copy of the user (the "UserRank" reply's MYINFO) into the local record.
/// A copy that counts its revisions is merged by history: the longer one is the newer, so a copy the
/// web API kept from before a spend never brings the spent gold or gems back. A copy from before
/// revisions were kept is merged by platform, rounds played and riches, as
/// <see cref="AccountManager.MergeOutcome"/> tells. The best score never drops to the server's.
/// </summary>
public sealed class ServerCopyMerge
{
    private readonly UserData userData;
    private readonly AccountLabels labels;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;
    private readonly Action saveNewUser;
    private readonly RecordSync upload;

    /// <param name="saveNewUser">Uploads the local record as the user's (when the server's copy is not to be used).</param>
    /// <param name="upload">Learns which revision the web API holds, so a newer local record goes up after the merge.</param>
    public ServerCopyMerge(UserData userData, AccountLabels labels, IServicesPresenter presenter, IDataLog log, Action saveNewUser, RecordSync upload)
    {
        this.upload = upload;
        this.userData = userData;
        this.labels = labels;
        this.presenter = presenter;
        this.log = log;
        this.saveNewUser = saveNewUser;
    }

    public AccountManager.MergeOutcome Merge(RANKLISTDATA.ResData body)
    {
        RESDATA_ITEM? mine = body.MYINFO;
        LoginInfo held = userData.Current;
        if (mine is null || string.IsNullOrEmpty(mine.muid))
        {
            // The web API has not heard of this user yet: the nickname chosen meanwhile goes up with it.
            labels.FillNickName(held, showInField: false);
            labels.ShowNames(held);
            saveNewUser();
            return AccountManager.MergeOutcome.UploadedLocal;
        }

        log.Info("##### Account Found");
        LoginInfo? copy = LoginInfoJson.TryRead(mine.userdata);
        if (copy is null)
        {
            saveNewUser();
            return AccountManager.MergeOutcome.UploadedLocal;
        }
        if (string.IsNullOrEmpty(copy.username))
        {
            copy.username = AccountManager.GuestName(copy.userid);
        }
        if (string.IsNullOrEmpty(copy.lastNickName))
        {
            copy.lastNickName = copy.username;
        }
        // The copy is repaired before it is compared or adopted.
        copy.Gem = Math.Max(0, copy.Gem);

        upload.NoteServerRevision(held.userid, copy.Revision);
        AccountManager.MergeOutcome outcome = Decide(copy, held);
        presenter.RefreshMainMenu();
        RANKLISTDATA.MYRANK rank = body.MYRANK ?? throw new InvalidDataException("the reply has no MYRANK");
        LoginInfo now = userData.Current;
        now.BestKill = Math.Max(now.BestKill, mine.bestscore);
        now.BestKillRatio = rank.percentage;
        now.TotalServerRank = rank.myrankscore;
        labels.ShowNames(now);
        return outcome;
    }

    private AccountManager.MergeOutcome Decide(LoginInfo copy, LoginInfo held)
    {
        // A copy from before revisions were kept is judged by the older rules below.
        if (copy.Revision > 0 && copy.platform == held.platform)
        {
            if (copy.Revision <= held.Revision)
            {
                return AccountManager.MergeOutcome.KeptLocal;
            }
            log.Info("##### Account Update2");
            Adopt(copy, held);
            return AccountManager.MergeOutcome.AdoptedNewer;
        }
        bool bothGuests = copy.platform == PemmickPlatformType.PemmickVisitor && held.platform == PemmickPlatformType.PemmickVisitor;
        if (bothGuests)
        {
            if (!held.isCreated && copy.Gem > held.Gem && copy.Gold >= held.Gold)
            {
                userData.SetLoginInfo(copy);
                userData.SaveLoginData();
                return AccountManager.MergeOutcome.ReplacedGuest;
            }
            return AccountManager.MergeOutcome.KeptLocal;
        }
        if (copy.platform != held.platform)
        {
            saveNewUser();
            return AccountManager.MergeOutcome.UploadedLocal;
        }
        if (copy.PlayCount > held.PlayCount)
        {
            log.Info("##### Account Update2");
            Adopt(copy, held);
            return AccountManager.MergeOutcome.AdoptedMorePlayed;
        }
        if (copy.PlayCount == held.PlayCount && (copy.Gem > held.Gem || copy.Gold > held.Gold))
        {
            log.Info("##### Account Update3");
            Adopt(copy, held);
            return AccountManager.MergeOutcome.AdoptedRicher;
        }
        return AccountManager.MergeOutcome.KeptLocal;
    }

    /// <summary>The copy keeps this device's identity, is marked bound, and becomes the record.</summary>
    private void Adopt(LoginInfo copy, LoginInfo held)
    {
        // The identity is set before the copy becomes current and is saved. lastNickName is not
        // carried over, so the copy's nickname stays.
        copy.userid = held.userid;
        copy.username = held.username;
        copy.usersnsid = held.usersnsid;
        copy.user_sgkey = held.user_sgkey;
        copy.headimageurl = held.headimageurl;
        copy.isBind = true;
        userData.SetLoginInfo(copy);
        userData.SaveLoginData();
    }
}

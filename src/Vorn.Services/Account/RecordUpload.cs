using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Sends the user record to the web API ("UserSet2"); its answer is not awaited. Uploads never
/// overlap: one asked for while another is on its way goes out when that one is answered, with the
/// record as it is then, so the server cannot store an older copy after a newer one.
/// </summary>
public sealed class RecordUpload
{
    private readonly UserData userData;
    private readonly APIManager api;
    private readonly OnlineSettings settings;
    private readonly IServicesPresenter presenter;
    private bool inFlight;
    private bool again;

    public RecordUpload(UserData userData, APIManager api, OnlineSettings settings, IServicesPresenter presenter)
    {
        this.userData = userData;
        this.api = api;
        this.settings = settings;
        this.presenter = presenter;
    }

    public void SetNewUser()
    {
        LoginInfo held = userData.Current;
        presenter.SetNicknameField(held.lastNickName);
        if (string.IsNullOrEmpty(held.usersnsid))
        {
            held.usersnsid = held.userid;
        }
        if (inFlight)
        {
            again = true;
            return;
        }
        inFlight = true;
        api.Request(APIManager.API_UserSet, Table(held), _ =>
        {
            inFlight = false;
            if (again)
            {
                again = false;
                SetNewUser();
            }
        });
    }

    private Dictionary<string, object?> Table(LoginInfo held) => new()
    {
        ["muid"] = held.userid,
        ["userkey"] = held.usersnsid,
        ["platform"] = AccountManager.GetPlatform(held.platform),
        ["nation"] = held.LastFlag,
        ["nickname"] = held.lastNickName,
        ["todayscore"] = held.LastKill,
        ["userdata"] = LoginInfoJson.Write(held),
        ["tankskin"] = held.SelectedSkin,
        ["imgurl"] = held.headimageurl,
        ["market_div"] = api.GetMarketDiv(),
        ["version"] = settings.AppVersion,
    };
}

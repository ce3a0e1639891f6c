using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>The account corner of the main menu: the nickname field and labels, the profile group and its picture.</summary>
public sealed class AccountLabels
{
    private readonly IServicesPresenter presenter;

    public AccountLabels(IServicesPresenter presenter)
    {
        this.presenter = presenter;
    }

    /// <summary>Shows the social user's profile group with the nickname and picture.</summary>
    public void ShowProfile(LoginInfo held)
    {
        presenter.SetProfileVisible(true);
        presenter.SetUserName(held.lastNickName);
        presenter.ShowUserPicture(held.headimageurl);
    }

    /// <summary>Puts the nickname into the field and both labels.</summary>
    public void ShowNames(LoginInfo held)
    {
        presenter.SetNicknameField(held.lastNickName);
        presenter.SetUserName(held.lastNickName);
        presenter.SetGuestId(held.lastNickName);
    }

    /// <summary>
    /// An empty nickname becomes the user name, shown in the field when asked; so does the default
    /// name of earlier versions, too wide for the field. A chosen nickname stays.
    /// </summary>
    public void FillNickName(LoginInfo held, bool showInField)
    {
        if (string.IsNullOrEmpty(held.lastNickName) || GuestNames.IsTooWideDefault(held.lastNickName, held.userid))
        {
            held.lastNickName = held.username;
            if (showInField)
            {
                presenter.SetNicknameField(held.lastNickName);
            }
        }
    }
}

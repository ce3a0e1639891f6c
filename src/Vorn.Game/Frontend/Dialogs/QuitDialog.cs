using Vorn.Game.Frontend.Popups;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>"Do you want to quit the game?" with yes and no; yes closes the window, either answer closes the question.</summary>
[DialogName("quit")]
public sealed class QuitDialog(DialogServices services) : UICommonPopup
{
    public const float PanelHeight = 450f;
    public const float TimerSeconds = 5f;

    public override void Open() =>
        Open(CommonPopupType.YESNO, services.Text.Get("MAIN_01"), PanelHeight, answer =>
        {
            Close();
            if (answer)
            {
                services.Quit();
            }
        }, TimerSeconds);
}

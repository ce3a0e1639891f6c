using Vorn.Game.Frontend.Popups;

namespace Vorn.Game.Frontend.Screens.Shop;

/// <summary>"Not enough gold." with an OK button that closes it.</summary>
public sealed class NotEnoughGoldPopup : UICommonPopup
{
    public NotEnoughGoldPopup(DialogServices services)
    {
        Open(CommonPopupType.SIMPLE, services.Text.Get("SHOP_ADD_05"), 300f, _ => Close(), 0f);
    }
}

/*
 * Builds the price text, opens the popup from the constructor and runs the caller's action on yes.
 */
using System.Globalization;
using Vorn.Data;
using Vorn.Game.Frontend.Popups;

namespace Vorn.Game.Frontend.Screens.Shop;

/// <summary>"Buy this skin for 300 Gold?" with yes and no; only yes buys.</summary>
public sealed class SkinPurchaseQuestion : UICommonPopup
{
    public SkinPurchaseQuestion(DialogServices services, TankSkinData skin, Action onYes)
    {
        // Any type but PAYGEM reads as gold; 1200 becomes "1,200" plus the unit.
        string unit = services.Text.Get(skin.type == PayType.PAYGEM ? "SHOP_GEM_UNIT" : "SHOP_GOLD_UNIT");
        string price = skin.price.ToString("N0", CultureInfo.InvariantCulture) + unit;
        Open(CommonPopupType.YESNO, services.Text.Format("SHOP_CONFIRM_BUY", price), 300f, yes =>
        {
            // Closes first, so onYes runs with the question already gone.
            Close();
            if (yes)
            {
                onYes();
            }
        }, 0f);
    }
}

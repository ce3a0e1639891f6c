using Vorn.Data.Common;

namespace Vorn.Services.Shop;

/// <summary>
/// The desktop build's purchase service. The desktop has no payment provider, so an order the
/// player has confirmed in the shop is granted on the next pass of the main loop.
/// </summary>
public sealed class DesktopStore(MainLoopDispatcher mainLoop) : IPurchaseService
{
    public string Name => "desktop store";

    public void Purchase(string productId, string orderId, Action<PurchaseAnswer> onAnswer)
    {
        if (string.IsNullOrEmpty(productId))
        {
            mainLoop.Post(() => onAnswer(new PurchaseAnswer(orderId, false, "no store product")));
            return;
        }
        mainLoop.Post(() => onAnswer(new PurchaseAnswer(orderId, true)));
    }
}

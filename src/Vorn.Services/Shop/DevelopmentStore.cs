using Vorn.Data.Common;

namespace Vorn.Services.Shop;

/// <summary>
/// A store for development only: it confirms every order on the next pass of the main loop, with
/// no payment. It is used only when the DevelopmentStore online setting is on; without a store the
/// shop says purchases are not available and credits nothing.
/// </summary>
public sealed class DevelopmentStore(MainLoopDispatcher mainLoop) : IPurchaseService
{
    public string Name => "development store (no payment)";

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

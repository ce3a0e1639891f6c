namespace Vorn.Data;

/// <summary>One gem offer of the shop.</summary>
public class PemmickShopData
{
    public enum Type
    {
        /// <summary>Free gems for watching an advertisement.</summary>
        RWDADS = 0,
        /// <summary>Gems bought with money.</summary>
        CURRENCY = 1,
        /// <summary>Gold bought with gems; the gem cost is <see cref="defprice"/>.</summary>
        EXCHANGE = 2,
    }

    public enum RewardType
    {
        GEM = 0,
        GOLD = 1,
    }

    public int index;
    public string id = "";
    public Type type;
    public RewardType rwdType;
    public string rwdID = "";
    public int rwdQuantity;
    public string iconpath = "";
    public string unitedStoreKey = "";
    public string googleStoreKey = "";
    public string appleStoreKey = "";
    public string defpriceLocale = "";
    public string defcurrCode = "";
    public string defprice = "";
    public string platformkey1 = "";
    public string platformkey2 = "";
}

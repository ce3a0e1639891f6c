namespace Vorn.Data;

/// <summary>The gem offer table.</summary>
public class PemmickShopDataObject
{
    public PemmickShopData[] dataArray = [];
}

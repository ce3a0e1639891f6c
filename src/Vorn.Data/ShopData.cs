namespace Vorn.Data;

/// <summary>One shop entry; <see cref="data_id"/> is the tank id or package number it sells.</summary>
public class ShopData
{
    public string id = "";
    public string item_name = "";
    public string item_type = "";
    public string data_id = "";
    public string price = "";
    public string google_iap_id = "";
    public string apple_iap_id = "";
    public string onestore_iap_id = "";
}

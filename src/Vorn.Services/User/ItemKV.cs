namespace Vorn.Services.User;

/// <summary>One entry of the user record's item map: a currency, counter, owned skin or purchase mark.</summary>
public sealed class ItemKV
{
    public string id = "";
    public string type = "";
    public string value = "";
    public int valueInt;
    public float valueFloat;
    public long count;
}

namespace Vorn.Data;

/// <summary>One tank skin; its position in the skin table is its data id.</summary>
public class TankSkinData
{
    public string id = "";
    public int index;
    public int viewIndex;
    public string texturePath = "";
    public string shopIconPath = "";
    public PayType type;
    public bool isNew;
    public int price;
}

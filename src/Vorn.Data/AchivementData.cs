namespace Vorn.Data;

/// <summary>One achievement; <see cref="id"/> is the inventory item it grants.</summary>
public class AchivementData
{
    public string id = "";
    public string achivement_type = "";
    public int target_value;
    public string google_key = "";
    public string apple_key = "";
    public string reward_tank = "";
    public string language_title = "";
    public string language_desc = "";
    public string platformkey1 = "";
    public string platformkey2 = "";
}

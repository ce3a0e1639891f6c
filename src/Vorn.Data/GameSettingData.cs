namespace Vorn.Data;

/// <summary>One named integer setting.</summary>
public class GameSettingData
{
    public string key = "";
    public int value;
}

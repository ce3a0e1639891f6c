namespace Vorn.Data;

/// <summary>The skin table and the data id shown at each shop position.</summary>
public class TankSkinDataObject
{
    public TankSkinData[] dataArray = [];
    public int[] dataIDByViewID = [];
}

namespace Vorn.Data;

/// <summary>The achievement table.</summary>
public class AchivementDataObject
{
    public AchivementData[] dataArray = [];
}

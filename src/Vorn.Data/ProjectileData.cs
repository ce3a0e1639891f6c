namespace Vorn.Data;

/// <summary>One shot pattern. Radius and distance are in tenths of a world unit.</summary>
public class ProjectileData
{
    public string id = "";
    public string type = "";
    public float radius;
    public float distance;
    public float delay;
    public float extraValue;
}

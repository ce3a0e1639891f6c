namespace Vorn.Data;

/// <summary>One tank type; its row index in the tank table is the tank type number.</summary>
public class TankData
{
    public string id = "";
    public string displayName = "";
    public string prefabName = "";
    public int order;
    public float radius;
    public float damage;
    public float hp;
    public float hpRegenSpeed;
    public float reloadSpeed;
    public float moveSpeed;
    public float turretSpeed;
    public float turrningSpeed;
    public string projectileID = "";
    public int package;
    public string t_type = "";
    public int bot_create_ratio;
    public int change_ratio;
}

namespace Vorn.Data;

/// <summary>The values of <see cref="TankData.t_type"/>.</summary>
public static class TankTypes
{
    public const string Normal = "normal";
    public const string Boss = "boss";
}

using Vorn.Protocol.Transport;

namespace Vorn.Server.Combat;

/// <summary>One damage report: who to tell, where the hit landed and how hard it was.</summary>
public sealed class DamageEvent
{
    public bool isCritical;
    public uint damage;
    public float x;
    public float y;
    public readonly List<INetConnection> targetConnList = new(2);
}

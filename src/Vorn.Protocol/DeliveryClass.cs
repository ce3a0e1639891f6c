namespace Vorn.Protocol;

/// <summary>
/// How a connected message travels. Ordered and sequenced classes keep order within one
/// sequence channel (0 to 31) of one class.
/// </summary>
public enum DeliveryClass
{
    ReliableOrdered,
    ReliableSequenced,
    ReliableUnordered,
    UnreliableSequenced,
}

namespace Vorn.Server.Master;

/// <summary>Why the master server dropped a datagram; each has its own counter.</summary>
public enum RefusalReason
{
    /// <summary>Could not be read: too short, a count or string that does not fit, a value out of range.</summary>
    Malformed,

    /// <summary>A registration or unregistration without the shared registration key.</summary>
    WrongKey,

    /// <summary>A first byte the master does not serve.</summary>
    UnknownType,

    /// <summary>More datagrams from one source than the master answers in a second.</summary>
    RateLimited,

    /// <summary>A new game server when the list already holds as many as it can.</summary>
    RegistryFull,

    /// <summary>A registration for a server id that another address registered: an entry is not taken over.</summary>
    NotOwner,

    /// <summary>A new game server from an address that already holds as many entries as one address may.</summary>
    AddressFull,
}

using System.Net;

namespace Vorn.Server.Master;

/// <summary>One registered game server: where players reach it, what it last reported, and when.</summary>
public sealed class MasterServerEntry
{
    public required long ServerId { get; init; }

    /// <summary>Pinged and connected to by clients: the advertised endpoint, else the registration's source.</summary>
    public required IPEndPoint First { get; set; }

    /// <summary>The source of the last registration, as the master saw it.</summary>
    public required IPEndPoint Second { get; set; }

    /// <summary>The address the entry was made from: only it refreshes or removes the entry.</summary>
    public required IPAddress Owner { get; init; }

    public int MaxPlayers { get; set; }

    public int CurrentPlayers { get; set; }

    public string Name { get; set; } = "";

    public int Version { get; set; }

    /// <summary>Master clock (seconds) of the last registration.</summary>
    public double LastSeen { get; set; }
}

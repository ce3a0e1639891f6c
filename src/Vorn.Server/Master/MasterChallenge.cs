using System.Net;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Master;

/// <summary>A challenge to send: to the endpoint a registration advertises, not to where the registration came from.</summary>
public sealed record MasterChallenge(IPEndPoint Target, RegistrationChallenge Message);

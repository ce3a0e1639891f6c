namespace Vorn.Protocol;

/// <summary>First byte of a datagram of the master-server exchange used by server discovery.</summary>
public enum MasterServerMessageType : byte
{
    RegisterHost = 0,
    RequestHostList = 1,
    RequestIntroduction = 2,
}

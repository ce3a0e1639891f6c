namespace Vorn.Services.Api.Records;

/// <summary>The "InviteMake" reply: the code that leads friends to the player's server, and how long it lives.</summary>
public sealed class INVITECODEDATA
{
    public ResData? RESDATA;
    public bool STATUS;

    public sealed class ResData
    {
        public string CODE = "";
        public int MINUTES;
    }
}

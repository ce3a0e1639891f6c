namespace Vorn.Services.Api.Records;

/// <summary>The "AccountMoveCode" reply: the code to type on the new machine and how long it lives.</summary>
public sealed class MOVECODEDATA
{
    public ResData? RESDATA;
    public bool STATUS;

    public sealed class ResData
    {
        public string CODE = "";
        public int MINUTES;
    }
}

namespace Vorn.Client.Presentation;

/// <summary>A dialog the client opened. It stays open until closed; the back key asks the top one to close.</summary>
public interface IClientDialog
{
    /// <summary>Asks the dialog to close; false when it refuses (then it stays open).</summary>
    bool Close();
}

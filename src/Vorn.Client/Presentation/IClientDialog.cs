namespace Vorn.Client.Presentation;

/// <summary>
/// A dialog the client opened. It stays open until closed; the back key asks the top one to close.
/// When the player closes it in the window, call <see cref="Connection.TankClient3.OnDialogClosed"/>.
/// </summary>
public interface IClientDialog
{
    /// <summary>Asks the dialog to close; false when it refuses (then it stays open).</summary>
    bool Close();
}

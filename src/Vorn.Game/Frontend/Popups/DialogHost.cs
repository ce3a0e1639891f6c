namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// Opens dialogs by name or instance onto the popup layer. A dialog of a type already open is brought
/// to the top instead of being stacked twice. Every dialog opened on the main menu goes on the menu's
/// dialog stack, so the back key closes them newest first.
/// </summary>
public sealed class DialogHost(PopupLayer popups, DialogStack stack)
{
    private DialogServices? services;

    public DialogStack Stack { get; } = stack;

    public PopupLayer Popups { get; } = popups;

    /// <summary>Set once the services exist (they hold this host).</summary>
    public void Attach(DialogServices dialogServices) => services = dialogServices;

    /// <summary>Opens the named dialog; null when the name is unknown.</summary>
    public UIPopupDlg? Open(string name)
    {
        if (services is null)
        {
            throw new InvalidOperationException("Dialogs open once the window is set up");
        }
        if (DialogRegistry.TypeOf(name) is not { } type)
        {
            return null;
        }
        if (Popups.Find(type) is { } existing)
        {
            Popups.Show(existing);
            return existing;
        }
        UIPopupDlg? dialog = DialogRegistry.Create(name, services);
        return dialog is null ? null : Show(dialog);
    }

    /// <summary>Opens a dialog made by the caller; when one of its type is already open, that one comes up instead.</summary>
    public T Open<T>(T dialog) where T : UIPopupDlg
    {
        if (Popups.Find(dialog.GetType()) is T existing && existing != dialog)
        {
            Popups.Show(existing);
            return existing;
        }
        return Show(dialog);
    }

    private T Show<T>(T dialog) where T : UIPopupDlg
    {
        if (!dialog.IsOpen)
        {
            dialog.Open();
        }
        Popups.Show(dialog);
        Stack.Push(dialog);
        return dialog;
    }
}

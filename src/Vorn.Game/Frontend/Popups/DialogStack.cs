namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The menu's stack of dialogs it opened (lastPopup). A closed dialog leaves the stack when it is on
/// top; the back key pops the newest and asks it to close, putting it back when it refuses.
/// </summary>
public sealed class DialogStack
{
    private readonly List<UIPopupDlg> stack = [];

    public int Count => stack.Count;

    public UIPopupDlg? Top => stack.Count > 0 ? stack[^1] : null;

    /// <summary>Raised when the stack has just become empty (the start button's effects come back).</summary>
    public event Action? Emptied;

    public void Push(UIPopupDlg dialog)
    {
        stack.Remove(dialog);
        stack.Add(dialog);
    }

    /// <summary>A dialog closed: it leaves the stack when it is the top one.</summary>
    public void OnClosed(UIPopupDlg dialog)
    {
        if (stack.Count > 0 && stack[^1] == dialog)
        {
            stack.RemoveAt(stack.Count - 1);
            if (stack.Count == 0)
            {
                Emptied?.Invoke();
            }
        }
    }

    /// <summary>
    /// The back key: closes the newest open dialog. Returns true when a dialog took the key (closed or
    /// refused); false when there was none, so the key goes on.
    /// </summary>
    public bool Back()
    {
        while (stack.Count > 0)
        {
            UIPopupDlg top = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (top.IsDestroyed)
            {
                continue;
            }
            if (!top.Close())
            {
                stack.Add(top);
            }
            else if (stack.Count == 0)
            {
                Emptied?.Invoke();
            }
            return true;
        }
        return false;
    }
}

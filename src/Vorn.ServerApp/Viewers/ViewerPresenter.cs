using Vorn.Client.Presentation;

namespace Vorn.ServerApp.Viewers;

/// <summary>
/// The screens of a simulated viewer: nothing is drawn; the revive offer is declined and the result
/// answered with retry, each on the viewer's next frame as a player's click would come.
/// </summary>
public sealed class ViewerPresenter : IClientPresenter
{
    private readonly Queue<Action> answers = new();

    /// <summary>Gives the answers of the dialogs opened since the last frame.</summary>
    public void Answer()
    {
        for (int n = answers.Count; n > 0 && answers.TryDequeue(out Action? answer); n--)
        {
            answer();
        }
    }

    public void ShowLoading(string textKey)
    {
    }

    public void SetLoadingServerName(string name)
    {
    }

    public void CloseLoading()
    {
    }

    public void HideLoadingScreen()
    {
    }

    public void SetGameVisual(bool inGame)
    {
    }

    public void SetGameInterface(bool active)
    {
    }

    public IClientDialog OpenYesNo(string textKey, string? formatArgument, Action<bool> onAnswer)
    {
        answers.Enqueue(() => onAnswer(false));
        return new Dialog();
    }

    public IClientDialog OpenCommonPopup(string textKey) => new Dialog();

    public IClientDialog OpenResult(int killCount, Action<ResultAnswer> onAnswer)
    {
        answers.Enqueue(() => onAnswer(ResultAnswer.Retry));
        return new Dialog();
    }

    public void ShowError(string message)
    {
    }

    private sealed class Dialog : IClientDialog
    {
        public bool Close() => true;
    }
}

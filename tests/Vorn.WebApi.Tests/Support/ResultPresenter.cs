using Vorn.Client.Presentation;

namespace Vorn.WebApi.Tests.Support;

/// <summary>Shows nothing; keeps the result popup for the test to answer as a player would.</summary>
internal sealed class ResultPresenter : IClientPresenter
{
    private Action? pendingNo;

    public ResultDialog? Result { get; set; }

    /// <summary>Answers a question (the revive offer) with no, as a player who goes on to the result.</summary>
    public void DeclinePendingQuestion()
    {
        Action? no = pendingNo;
        pendingNo = null;
        no?.Invoke();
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
        pendingNo = () => onAnswer(false);
        return new ResultDialog(_ => { });
    }

    public IClientDialog OpenCommonPopup(string textKey) => new ResultDialog(_ => { });

    public IClientDialog OpenResult(int killCount, Action<ResultAnswer> onAnswer) => Result = new ResultDialog(onAnswer);

    public List<string> Errors { get; } = [];

    public void ShowError(string message) => Errors.Add(message);
}

internal sealed class ResultDialog(Action<ResultAnswer> onAnswer) : IClientDialog
{
    private bool answered;

    public void Answer(ResultAnswer answer)
    {
        if (!answered)
        {
            answered = true;
            onAnswer(answer);
        }
    }

    public bool Close()
    {
        Answer(ResultAnswer.Home);
        return true;
    }
}

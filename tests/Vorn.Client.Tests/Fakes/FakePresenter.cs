using Vorn.Client.Presentation;

namespace Vorn.Client.Tests.Fakes;

/// <summary>Records what the client shows; the test answers the dialogs.</summary>
internal sealed class FakePresenter : IClientPresenter
{
    internal sealed class Dialog : IClientDialog
    {
        public required string Kind { get; init; }
        public string? Text { get; init; }
        public string? Argument { get; init; }
        public Action<bool>? YesNo { get; init; }
        public Action<ResultAnswer>? Result { get; init; }
        public int? KillCount { get; init; }
        public bool IsOpen { get; private set; } = true;
        public bool RefuseClose { get; set; }

        /// <summary>Set once the result has been answered: as in the window, it answers once.</summary>
        public bool Answered { get; set; }

        /// <summary>Closing a result, by any means, answers Home, as the window's result popup does.</summary>
        public bool Close()
        {
            // A refused close changes nothing: the dialog stays open and no answer is sent.
            if (RefuseClose)
            {
                return false;
            }
            // Marked closed before the callback runs, so a client that looks at its dialogs while
            // handling Home no longer finds this one open. Dialogs without a Result callback close
            // silently, and a yes/no question gets no answer.
            IsOpen = false;
            Result?.Invoke(ResultAnswer.Home);
            return true;
        }
    }

    public List<Dialog> Dialogs { get; } = new();
    public List<string> Errors { get; } = new();
    /// <summary>
    /// Keeps the whole history, so the last entry is the current view.
    /// </summary>
    public List<bool> GameVisual { get; } = new();
    public bool LoadingOpen { get; private set; }
    public bool InterfaceActive { get; private set; }

    public IEnumerable<Dialog> Open => Dialogs.Where(d => d.IsOpen);

    /// <summary>The text key of the loading popup shown last.</summary>
    public string? LoadingText { get; private set; }

    public void ShowLoading(string textKey)
    {
        LoadingOpen = true;
        LoadingText = textKey;
    }

    public string? LoadingServerName { get; private set; }

    public void SetLoadingServerName(string name) => LoadingServerName = name;

    public void CloseLoading() => LoadingOpen = false;

    public void HideLoadingScreen()
    {
    }

    public void SetGameVisual(bool inGame) => GameVisual.Add(inGame);

    public void SetGameInterface(bool active) => InterfaceActive = active;

    public IClientDialog OpenYesNo(string textKey, string? formatArgument, Action<bool> onAnswer) =>
        Add(new Dialog { Kind = "yesno", Text = textKey, Argument = formatArgument, YesNo = onAnswer });

    public IClientDialog OpenCommonPopup(string textKey) => Add(new Dialog { Kind = "common", Text = textKey });

    public IClientDialog OpenReviveShop() => Add(new Dialog { Kind = "shop" });

    public IClientDialog OpenResult(int killCount, Action<ResultAnswer> onAnswer)
    {
        // Declared before it is built because the callback refers to the dialog it belongs to.
        Dialog? dialog = null;
        dialog = new Dialog
        {
            Kind = "result",
            KillCount = killCount,
            Result = answer =>
            {
                if (!dialog!.Answered)
                {
                    // Set before onAnswer, because the handler may close the dialog and Close
                    // answers Home. If the test answers Retry, that later Home is ignored and
                    // Retry stands.
                    dialog.Answered = true;
                    onAnswer(answer);
                }
            },
        };
        return Add(dialog);
    }

    public void ShowError(string message) => Errors.Add(message);

    /// <summary>Notices land among the errors as their text keys; their arguments are kept beside.</summary>
    public void ShowNotice(string textKey, string? formatArgument)
    {
        Errors.Add(textKey);
        NoticeArguments.Add(formatArgument);
    }

    public List<string?> NoticeArguments { get; } = new();

    /// <summary>Whether this window asks before an unreachable server turns into a single-player game.</summary>
    public bool AsksOnNetworkFailure { get; set; }

    public int NetWarnings { get; private set; }

    public bool OpenNetWarnPopup()
    {
        NetWarnings++;
        return AsksOnNetworkFailure;
    }

    /// <summary>
    /// Takes the newest open match, or null when there is none; a null text accepts any text of
    /// that kind.
    /// </summary>
    public Dialog? OpenOf(string kind, string? text = null) =>
        Open.LastOrDefault(d => d.Kind == kind && (text is null || d.Text == text));

    private Dialog Add(Dialog dialog)
    {
        Dialogs.Add(dialog);
        return dialog;
    }
}

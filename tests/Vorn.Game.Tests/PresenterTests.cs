/*
 * Drives a GamePresenter over a PopupLayer and checks what it opens, who gets the answer and which
 * popup is on top. Time passes only through the seconds handed to Update, so the automatic answer
 * can be tested without waiting. Answers are collected in lists through the callbacks, which shows
 * their number as well as their value.
 */
using Vorn.Client.Presentation;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Presentation.Localisation;

namespace Vorn.Game.Tests;

public sealed class PresenterTests
{
    /// <summary>
    /// Knows a single key, so the 7 passed to OpenResult ends up in "Kills: 7"; any other key gives
    /// an empty string.
    /// </summary>
    private static readonly Localizer Text = new(key => key == "RESULT_ADD_05" ? "Kills: {0}" : "");

    [Theory]
    [InlineData(true, new[] { ResultAnswer.Retry })]
    [InlineData(false, new ResultAnswer[0])]
    public void Autoplay_retries_from_the_result_after_a_moment(bool autoplay, ResultAnswer[] expected)
    {
        var popups = new PopupLayer();
        var presenter = new GamePresenter(popups, Text, autoplay);
        var answers = new List<ResultAnswer>();
        IClientDialog dialog = presenter.OpenResult(7, answers.Add);
        var result = Assert.IsType<UIResultPopup>(dialog);
        Assert.Equal("Kills: 7", result.Headline);
        // Half the delay must not answer yet. The next call brings the total to 1.5 times the
        // delay, clearly past it. Without autoplay the same time passes, no answer comes and the
        // popup stays open.
        presenter.Update(GamePresenter.AutoAnswerSeconds * 0.5f);
        Assert.Empty(answers);
        presenter.Update(GamePresenter.AutoAnswerSeconds);
        Assert.Equal(expected, answers);
        Assert.Equal(autoplay, result.IsDestroyed);
    }

    [Fact]
    public void Closing_the_result_any_other_way_answers_home_once()
    {
        var presenter = new GamePresenter(new PopupLayer(), Text, autoplay: false);
        var answers = new List<ResultAnswer>();
        IClientDialog dialog = presenter.OpenResult(2, answers.Add);
        // Both calls report success, yet the list holds one Home: a popup that is already closed
        // must not run its callback again.
        Assert.True(dialog.Close());
        Assert.True(dialog.Close());
        Assert.Equal([ResultAnswer.Home], answers);
    }

    [Fact]
    public void An_error_shown_as_the_round_ends_stays_above_the_result_until_dismissed()
    {
        var popups = new PopupLayer();
        var presenter = new GamePresenter(popups, Text, autoplay: false);
        presenter.ShowError("The connection to the game server was lost.");
        var error = Assert.IsType<UICommonPopup>(popups.Top);
        // The error was opened first and still ends up on top, so the order depends on the kind of
        // popup and not only on which was opened last. Answering the error uncovers the same
        // result object that was waiting below it.
        IClientDialog result = presenter.OpenResult(0, _ => { });
        Assert.Same(error, popups.Top);
        error.Answer(true);
        Assert.Same(result, popups.Top);
        presenter.OpenResult(1, _ => { });
        Assert.IsType<UIResultPopup>(popups.Top);
    }

    [Fact]
    public void Autoplay_declines_questions_and_the_answer_reaches_the_caller()
    {
        var presenter = new GamePresenter(new PopupLayer(), Text, autoplay: true);
        var answers = new List<bool>();
        IClientDialog dialog = presenter.OpenYesNo("PLAY_06", "10", answers.Add);
        Assert.Contains("10", ((UICommonPopup)dialog).Message);
        // One step slightly longer than the delay is enough; the automatic answer to a question is
        // false.
        presenter.Update(GamePresenter.AutoAnswerSeconds + 0.1f);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void Loading_shows_the_server_being_joined_and_closes()
    {
        var popups = new PopupLayer();
        var presenter = new GamePresenter(popups, Text, autoplay: false);
        presenter.ShowLoading("LOADING_01");
        // The name arrives after the popup is already open, so it has to reach the one on screen.
        presenter.SetLoadingServerName("single");
        var loading = Assert.IsType<UILoadingPopup>(popups.Top);
        Assert.Equal("Connecting to 'single'", loading.ServerLine);
        Assert.Equal("Entering the arena...", loading.Message);
        presenter.CloseLoading();
        Assert.True(loading.IsDestroyed);
    }
}

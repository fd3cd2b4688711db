/*
 * Checks what InitUI.Popup does when nobody is there to press a button. AutoAnswerPopups and
 * Unattended are static switches, so a test sets what it needs before it opens a popup, and
 * Dispose puts both back to false for whichever test runs next. Frames move only through the
 * headless host, and waits are measured on the loop's unscaled clock, not in real time.
 */
using Novaro.Engine.Hosting;

namespace Novaro.EndToEnd.Tests;

/// <summary>Boot popups in runs no one watches: answered by themselves with a growing pause, or refused so the run can end.</summary>
public sealed class UnattendedPopupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InitUI _ui;

    public UnattendedPopupTests() => _ui = InitUI.Create(_host.Context);

    public void Dispose()
    {
        InitUI.AutoAnswerPopups = false;
        InitUI.Unattended = false;
        _host.Dispose();
    }

    [Fact]
    public void In_an_unattended_run_a_popup_that_would_wait_for_a_player_fails_at_once_naming_its_key()
    {
        InitUI.Unattended = true;
        var popup = _ui.Popup("popup/hint", "login/downloadErrorAndCheckNet", "login/confirm");
        _host.Step(1);
        // A faulted task wraps its error in an AggregateException, hence the InnerException; a
        // popup still waiting has a null Exception and fails the type check.
        var refusal = Assert.IsType<UnattendedPopupException>(popup.Exception?.InnerException);
        Assert.Equal("login/downloadErrorAndCheckNet", refusal.PopupKey);
        Assert.Contains("\"login/downloadErrorAndCheckNet\"", refusal.Message, StringComparison.Ordinal);
        Assert.Null(_ui.CurrentPopup);
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, InitUI.UnattendedAnswerLimit)]
    public async Task Automatic_answers_of_a_popup_that_comes_back_wait_longer_each_time_and_an_unattended_run_gives_up(bool unattended, int answers)
    {
        InitUI.AutoAnswerPopups = true;
        InitUI.Unattended = unattended;
        var clock = _host.Context.Loop.Clock;
        var answeredAt = new List<double>();
        // The same key comes back each round, and only after the last popup was answered, so i is
        // the number of earlier answers: answeredAt[3] follows three of them and is held against
        // AutoAnswerDelay(3).
        for (var i = 0; i < answers; i++)
        {
            var shownAt = clock.UnscaledTime;
            var popup = _ui.Popup("popup/hint", "network/noconnect");
            await _host.RunUntil(() => popup.IsCompleted, 40 * 60);
            Assert.True(await popup);
            answeredAt.Add(clock.UnscaledTime - shownAt);
        }
        // No pause the first time; then each answer waits at least its back-off, and longer than the one before.
        for (var i = 1; i < answers; i++)
        {
            Assert.True(answeredAt[i] >= InitUI.AutoAnswerDelay(i), $"answer {i + 1} came after {answeredAt[i]:0.00} s");
            Assert.True(answeredAt[i] > answeredAt[i - 1], $"answer {i + 1} came after {answeredAt[i]:0.00} s, no later than the one before");
        }
        Assert.True(answeredAt[0] < 0.1);

        // One popup more than the loop answered. Unattended, it faults within a single step;
        // otherwise its answer is still pending after that step, so it is the current popup.
        var again = _ui.Popup("popup/hint", "network/noconnect");
        _host.Step(1);
        if (unattended)
            Assert.Equal("network/noconnect", Assert.IsType<UnattendedPopupException>(again.Exception?.InnerException).PopupKey);
        else
            Assert.Equal("network/noconnect", _ui.CurrentPopup);
    }
}

using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>A boot popup that no one will answer in this run: the popup's wait ends with this failure instead.</summary>
public sealed class UnattendedPopupException(string popupKey, string message) : InvalidOperationException(message)
{
    /// <summary>The content key of the popup that could not be answered.</summary>
    public string PopupKey { get; } = popupKey;
}

public sealed partial class InitUI
{
    /// <summary>How often one popup (by content key) is answered by itself in an unattended run before the run gives up.</summary>
    public const int UnattendedAnswerLimit = 3;

    /// <summary>The wait before the second automatic answer of the same popup; it doubles for each later one.</summary>
    public const double FirstBackOffSeconds = 1;

    /// <summary>The longest wait before an automatic answer.</summary>
    public const double LongestBackOffSeconds = 30;

    private readonly Dictionary<string, int> _autoAnswers = [];
    private double _autoAnswerAt;

    /// <summary>
    /// Set for a run that must end by itself (the app's <c>--exit-after-boot</c>). A popup that would wait for a
    /// player then fails at once with <see cref="UnattendedPopupException"/>; with <see cref="AutoAnswerPopups"/> a
    /// popup is answered at most <see cref="UnattendedAnswerLimit"/> times and fails when it comes back once more.
    /// </summary>
    public static bool Unattended { get; set; }

    /// <summary>
    /// Seconds an automatic answer waits (on the unscaled clock) when the same popup was answered
    /// <paramref name="answeredBefore"/> times already: none the first time, then 1, 2, 4 … up to
    /// <see cref="LongestBackOffSeconds"/>, so automatic retries never run back to back.
    /// </summary>
    public static double AutoAnswerDelay(int answeredBefore) =>
        answeredBefore <= 0 ? 0 : Math.Min(LongestBackOffSeconds, FirstBackOffSeconds * Math.Pow(2, Math.Min(answeredBefore - 1, 30)));

    /// <summary>How often the popup <paramref name="content"/> has been answered by itself so far.</summary>
    public int AutoAnswerCount(string content) => _autoAnswers.GetValueOrDefault(content);

    /// <summary>Why the popup <paramref name="content"/> cannot wait for an answer in this run; none when it can.</summary>
    private string? UnanswerableBecause(string content)
    {
        if (!Unattended)
            return null;
        if (!AutoAnswerPopups)
            return $"the popup \"{content}\" would wait for a player, and no one answers popups in this unattended run";
        var answered = AutoAnswerCount(content);
        return answered >= UnattendedAnswerLimit
            ? $"the popup \"{content}\" came back after {answered} automatic answers; the unattended run gives up"
            : null;
    }

    private void ScheduleAutoAnswer(string content) =>
        _autoAnswerAt = EngineContext.Current.Loop.Clock.UnscaledTime + AutoAnswerDelay(AutoAnswerCount(content));

    /// <summary>Answers the waiting popup with its submit button once its two frames and its back-off have passed.</summary>
    private void AutoAnswer()
    {
        if (!AutoAnswerPopups || _tcs is not { Task.IsCompleted: false } tcs || ++_popupFrames < 2)
            return;
        if (EngineContext.Current.Loop.Clock.UnscaledTime < _autoAnswerAt)
            return;
        var content = CurrentPopup ?? "";
        _autoAnswers[content] = AutoAnswerCount(content) + 1;
        tcs.TrySetResult(true);
    }
}

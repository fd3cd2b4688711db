/*
 * Plays the boot screen's timed presentation on shared state: one completion source for the logos,
 * one effect audio source and one pending loading animation. RunLogoSequence awaits the publisher
 * logo, if enabled, and then the game logo, and OnLogoVideoComplete releases whoever waits on the
 * source. FadeInMainContent then stands on its own: it starts the music and the loading cycle and
 * raises the content's alpha frame by frame. The loading cycle restarts itself from its completion
 * handler until StopLoadingSkeletonSound unhooks it. Tweens made by Animate are not awaited, so
 * the code pairs them with Wait calls of matching length.
 */
using System.Numerics;
using Novaro.Engine.Animation;
using Novaro.Engine.Assets;
using Novaro.Engine.Audio;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;
using Novaro.Engine.Tasks;
using Novaro.Engine.Tweens;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>The boot screen's timed presentation: the logos, the fade-in of the main content, the loading animations and the sounds.</summary>
public sealed partial class InitUI
{
    /// <summary>
    /// Runs the logo sequence and completes the logo wait however it ends: a sequence that fails (a missing object, a
    /// broken asset) is logged as "[InitUI] the logo sequence failed: …" and counts as ended, so boot never waits on
    /// logos that cannot play.
    /// </summary>
    private async void RunLogoSequence()
    {
        // Set before the first await, so the source exists by the time this call returns to its
        // caller.
        _logoCompletionSource = FrameTasks.CompletionSource();
        try
        {
            await PlayLogoSequence();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            EngineConsole.Error("[InitUI] the logo sequence failed: " + e.Message);
        }
        finally
        {
            // Does nothing after a normal run, which has already signalled completion; it matters
            // when the sequence threw or was cancelled.
            OnLogoVideoComplete();
        }
    }

    private async Task PlayLogoSequence()
    {
        LogosContent.SceneObject.SetActive(true);
        // Keeps the source RunLogoSequence made, since replacing it would strand anyone already
        // waiting on it.
        _logoCompletionSource ??= FrameTasks.CompletionSource();
        GameLogoGroup.SceneObject.SetActive(false);
        var language = GetInitialLanguage();
        var jp = GameLogoGroup.SceneObject.FindChild("JP");
        var cn = GameLogoGroup.SceneObject.FindChild("CN");
        var en = GameLogoGroup.SceneObject.FindChild("EN");
        // English counts only if an "EN" child exists. Without one, english is false and the "CN"
        // child is shown instead, as for each language other than Japanese.
        var english = language == Language.English && en is not null;
        jp?.SetActive(language == Language.Japanese);
        en?.SetActive(english);
        cn?.SetActive(!english && language != Language.Japanese);
        await Wait(100);
        if (_showPublisherLogo)
            await PlayPublisherLogoSequence(_halvoryLogoData, _halvoryLogoAudio, _halvoryLogoOffset, 1, _halvoryLogoVolume);
        await PlayGameLogoSequence();
        // The fade is started but not awaited, so completion is signalled as the logos begin to
        // fade and whatever waits on it can proceed beneath them.
        Animate(1, 0, 1, Ease.OutQuad, a => LogosContent.Alpha = a, LogosContent, LogosContent.SceneObject);
        OnLogoVideoComplete();
    }

    /// <summary>
    /// Builds a temporary full-size layer (black image, then skeleton), holds it, fades it and
    /// destroys it. Without skeleton data it returns at once, so the sound and the waits are
    /// skipped too.
    /// </summary>
    private async Task PlayPublisherLogoSequence(SkeletonData? dataAsset, AudioClip? audio, Vector2 offset, float scaleMul = 1, float volumeScale = 1)
    {
        if (dataAsset is null)
            return;
        var root = RectTransform.Create("PublisherLogo", LogosContent.Transform);
        Fill(root);
        root.LocalScale = Vector3.One;
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        var bg = RectTransform.Create("BG", root);
        Fill(bg);
        var black = bg.SceneObject.AddComponent<Image>();
        black.Color = new ColorRgba(0, 0, 0, 255);
        black.RaycastTarget = false;
        var logo = SkeletonGraphic.Create(dataAsset, root, "Logo");
        logo.RaycastTarget = false;
        logo.PremultipliedAlpha = false;
        logo.Material = _publisherLogoMaterial;
        // The pose has to be set before GetBounds, because the centring below is worked out from
        // the bounds measured here.
        logo.SetToSetupPose();
        var bounds = logo.GetBounds();
        var centre = bounds.IsEmpty ? Vector2.Zero : new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        var rect = (RectTransform)logo.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        var scale = _publisherLogoScale * scaleMul;
        rect.LocalScale = new Vector3(scale);
        // Shifts the graphic so that the middle of its artwork, not its origin, lands at the
        // offset from the parent's centre. With centre (100, 40), scale 0.5 and offset (0, 0) the
        // position is (-50, -20).
        rect.AnchoredPosition = offset - scale * centre;
        // This call also starts the animation on track 0, so it must come before the wait even
        // though it reads like a plain calculation.
        var hold = PublisherLogoHoldMs(dataAsset, logo.AnimationState, _publisherLogoHoldMs);
        PlaySound(audio, sfxAudioSource, volumeScale: volumeScale);
        await Wait(hold);
        Animate(1, 0, 0.5f, Ease.OutQuad, a => group.Alpha = a, group, root.SceneObject);
        // Matches the 0.5 s fade above; a shorter wait would destroy the layer while it is still
        // visible.
        await Wait(500);
        root.SceneObject.Destroy();
    }

    /// <summary>How long the publisher logo holds: its animation ("animation", else the longest) played once, rounded up to a millisecond; <paramref name="fallbackMs"/> without one or for one of no length.</summary>
    internal static int PublisherLogoHoldMs(SkeletonData data, AnimationState state, int fallbackMs)
    {
        if (data.Animations.Count == 0 || data.PickAnimation("animation") is not { } name)
            return fallbackMs;
        var entry = state.SetAnimation(0, name, loop: false);
        // Decimal keeps a length of 1.1 s at 1100 ms; binary rounding noise could otherwise push
        // the ceiling to 1101.
        return entry.Duration > 0 ? (int)Math.Ceiling((decimal)entry.Duration * 1000) : fallbackMs;
    }

    /// <summary>
    /// Runs the fades, the background zoom and the sounds side by side, and returns when both the
    /// 5167 ms wait and the character voice task have finished.
    /// </summary>
    private async Task PlayGameLogoSequence()
    {
        Animate(0, 1, 0.5f, Ease.InQuad, a => GameLogoGroup.Alpha = a, GameLogoGroup, GameLogoGroup.SceneObject);
        GameLogoGroup.SceneObject.SetActive(true);
        PlaySound(GameLogoAudio, sfxAudioSource);
        var voice = PlayCharacterVoiceAtTriggerTime();
        if (bgLogoAnimation is { } background)
        {
            // Grows the background from 1 to 1.4 times its size while moving it 280 units down the
            // y axis; at t = 0.5 it is at 1.2 and -140. The tween lasts 6 s, so it outlives the
            // wait below.
            Animate(0, 1, 6, Ease.InSine, t =>
            {
                t = Math.Clamp(t, 0, 1);
                background.LocalScale = new Vector3(1 + 0.4f * t);
                background.AnchoredPosition = new Vector2(0, -280 * t);
            }, background, background.SceneObject);
        }
        // Covers the fade-out below: 4.667 s delay plus 0.5 s fade makes 5.167 s.
        var wait = Wait(5167);
        Animate(1, 0, 0.5f, Ease.OutQuad, a => GameLogoGroup.Alpha = a, GameLogoGroup, GameLogoGroup.SceneObject, delay: 4.667f);
        if (IsJapaneseLanguage())
            PlayGameLogoExtraSound().ForgetLog("InitUI", "the game logo's extra sound");
        await Task.WhenAll(voice, wait);
    }

    private async Task PlayGameLogoExtraSound()
    {
        await Wait(3450);
        PlaySound(JPGameLogoExtraAudio, sfxAudioSource);
    }

    /// <summary>
    /// Plays one random voice clip after the trigger time, at most once per instance. Unlike Wait,
    /// the delay runs on the unscaled clock.
    /// </summary>
    private async Task PlayCharacterVoiceAtTriggerTime()
    {
        if (_CharacterVoiceClips is not { Count: > 0 } || sfxAudioSource is null)
            return;
        await FrameTasks.Delay((int)(CharacterVoiceTriggerTime * 1000), DelayClock.Unscaled, Lifetime);
        // Checked after the delay, so when two calls overlap only the first to wake plays a clip.
        if (_characterVoicePlayed)
            return;
        _characterVoicePlayed = true;
        var clip = _CharacterVoiceClips[Random.Shared.Next(_CharacterVoiceClips.Count)];
        if (clip is not null)
            sfxAudioSource.PlayOneShot(clip);
    }

    /// <summary>
    /// May be called repeatedly; the flag lets only the first call complete the source.
    /// </summary>
    private void OnLogoVideoComplete()
    {
        if (_logoCompleted)
            return;
        _logoCompleted = true;
        _logoCompletionSource?.TrySetResult();
    }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="source"/> (fire and forget); the effect source's volume is the scale times the effect base volume.</summary>
    private async void PlaySound(AudioClip? clip, AudioSource? source, bool isOneShot = true, float delay = 0, float volumeScale = 1)
    {
        if (source is null || clip is null)
            return;
        try
        {
            if (delay > 0)
                await FrameTasks.Delay((int)(delay * 1000), cancellation: Lifetime);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // Only the effect source has its volume set here: a scale of 0.5 with a base volume of 0.8
        // gives 0.4. Other sources keep theirs.
        if (ReferenceEquals(source, sfxAudioSource))
            source.Volume = Math.Clamp(volumeScale, 0, 1) * _effectBaseVolume;
        source.Clip = clip;
        // isOneShot only turns looping off; the clip still takes over the source, unlike a
        // PlayOneShot call.
        source.Loop = !isOneShot;
        source.Play();
    }

    private void PlayBgmInit()
    {
        // Leaves music that is already playing alone, so repeated calls do not restart it.
        if (bgmAudioSource is { IsPlaying: false } && _bgmInitSound is not null)
            PlaySound(_bgmInitSound, bgmAudioSource, isOneShot: false);
    }

    /// <summary>Fades the main content in over <c>_fadeInDuration</c> with the boot music, and starts the loading animations.</summary>
    public async Task FadeInMainContent()
    {
        if (_mainContent is null)
            return;
        PlayBgmInit();
        var group = _mainContentCanvasGroup ??= _mainContent.GetComponent<CanvasGroup>() ?? _mainContent.AddComponent<CanvasGroup>();
        // Made transparent before activation, so the content does not appear at full opacity
        // first.
        group.Alpha = 0;
        _mainContent.SetActive(true);
        StartLoadingSkeletonSound();
        var clock = EngineContext.Current.Loop.Clock;
        var elapsed = 0f;
        // A duration of zero or less skips the loop, which also avoids dividing by zero, and the
        // content appears at once. With 0.5 s and 0.1 s frames, alpha goes 0.2, 0.4 and so on.
        while (elapsed < _fadeInDuration)
        {
            elapsed += (float)clock.DeltaTime;
            group.Alpha = Math.Clamp(elapsed / _fadeInDuration, 0, 1);
            await FrameTasks.NextFrame(Lifetime);
        }
        group.Alpha = 1;
    }

    /// <summary>Picks one of the loading animations (at random when both are wired), shows it alone and plays one "loading_idle" cycle on it.</summary>
    public void StartLoadingSkeletonSound()
    {
        if (_loadingSkeleton is null && _loadingSkeleton2 is null)
            return;
        // Chosen afresh on each call, and so for each cycle, because the completion handler calls
        // this method again.
        _currentLoadingSkeleton = _loadingSkeleton is null ? _loadingSkeleton2
            : _loadingSkeleton2 is null ? _loadingSkeleton
            : Random.Shared.NextSingle() > 0.5f ? _loadingSkeleton2 : _loadingSkeleton;
        var current = _currentLoadingSkeleton!;
        if (current.SkeletonData is null)
            return;
        // Switches the parents of the skeletons, so whatever else sits under the same parent is
        // shown or hidden along with them.
        foreach (var skeleton in new[] { _loadingSkeleton, _loadingSkeleton2 })
            skeleton?.SceneObject.Parent?.SetActive(ReferenceEquals(skeleton, current));
        // Kept so that StopLoadingSkeletonSound can unhook this very entry. It does not loop,
        // since repetition comes from the Complete handler.
        _pendingLoadingIdleEntry = current.AnimationState.SetAnimation(0, LoadingIdleAnim, loop: false);
        _pendingLoadingIdleEntry.Complete += OnLoadingIdleCycleComplete;
        if (ReferenceEquals(current, _loadingSkeleton2))
        {
            if (_loadingSkeleton2IdleEnvSound is not null)
                PlaySound(_loadingSkeleton2IdleEnvSound, sfxAudioSource);
            if (_loadingSkeleton2IdleSound is not null && sfxAudioSource is not null)
                sfxAudioSource.PlayOneShot(_loadingSkeleton2IdleSound);
        }
    }

    /// <summary>Unhooks the playing cycle: it finishes without a follow-up.</summary>
    public void StopLoadingSkeletonSound()
    {
        if (_pendingLoadingIdleEntry is null)
            return;
        _pendingLoadingIdleEntry.Complete -= OnLoadingIdleCycleComplete;
        _pendingLoadingIdleEntry = null;
    }

    private void OnLoadingIdleCycleComplete(TrackEntry trackEntry)
    {
        if (_currentLoadingSkeleton is null)
            return;
        trackEntry.Complete -= OnLoadingIdleCycleComplete;
        _pendingLoadingIdleEntry = null;
        // Must run before the restart below, which may pick the other skeleton and so change which
        // sound belongs to the finished cycle.
        PlaySound(ReferenceEquals(_currentLoadingSkeleton, _loadingSkeleton) ? _loadingSkeletonSound : _loadingSkeleton2PlaySound, sfxAudioSource);
        StartLoadingSkeletonSound();
    }

    /// <summary>A float tween from <paramref name="from"/> to <paramref name="to"/>, started now (after <paramref name="delay"/> seconds) and killed with <paramref name="link"/>.</summary>
    private static void Animate(float from, float to, float duration, Ease ease, Action<float> setter, object target, SceneObject link, float delay = 0)
    {
        var tween = Tween.Float(from, to, duration, setter, target);
        tween.Ease = ease;
        tween.Delay = delay;
        tween.LinkTo(link);
    }

    /// <summary>
    /// Ends early by cancellation when Lifetime is cancelled, which RunLogoSequence treats as a
    /// quiet end.
    /// </summary>
    private Task Wait(int milliseconds) => FrameTasks.Delay(milliseconds, DelayClock.Scaled, Lifetime);

    private static void Fill(RectTransform rect)
    {
        // Anchors on opposite corners with zero offsets make the rectangle follow its parent's
        // size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }
}

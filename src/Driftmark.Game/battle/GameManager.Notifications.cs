using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Battle;

// How checkpoints speak: the sliding notice, the full-screen notice and conversations, the HUD sliding off the
// screen and back, and the tutorial objects shown by index. Closing a notice or ending a slide triggers the
// checkpoint waiting for it.
public sealed partial class GameManager
{
    public UiSprite? slidingNotificationImage;
    public UiLabel? slidingNotificationText;
    public Transform? slidingNotificationTextHolder;
    public SceneObject? slidingNotificationTextPanelHolderGO;
    public SceneObject? fullScreenNotification;
    public UiSprite? fullScreenNotificationImage;
    public UiLabel? fullScreenNotificationText;
    public Transform? fullScreenNotificationHolder;
    public UiTypewriter? notificationTypeWriter;
    public UiLabel? notificationTapToSkipText;
    public SceneObject? conversationScreenGO;
    public Transform? conversationsHolder;
    public ObjectTemplate? conversationRightHolderPrefab, conversationLeftHolderPrefab;
    public UiLabel? tapToSkipConversationText;
    public Transform? rightSide1UI, rightSide2UI, leftSide1UI, leftSide2UI, bottomUI, topUI;
    public Transform? anchorPointer;
    public AnimationCurve animationSmoothing = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public SceneObject?[] tutorialObjects = Array.Empty<SceneObject?>();
    public bool slidingNotificationShown;
    public float slidingNotificationStart = -20f;
    public bool slidingNotificationHeld;
    /// <summary>The message-triggered checkpoint the open full-screen notice triggers when it closes; cleared once used.</summary>
    public CheckPoint? pendingCheckPoint;

    /// <summary>
    /// The checkpoint the running HUD slide triggers when it ends; kept apart from the notice's, so a slide that
    /// starts while a notice waits can neither take its checkpoint nor be triggered by its close. Cleared once used.
    /// </summary>
    public CheckPoint? pendingHudSlideCheckPoint;

    /// <summary>A sliding notice that came while the HUD was not shown; it slides in once the HUD is back.</summary>
    public bool slidingNotificationWaiting;

    public Engine.Audio.AudioSource? conversationTypeWriterSound;
    public bool hudSlideActive, hudSlidingIn;
    public float hudSlideStart;
    public float hudSlideDuration = 0.75f;
    public List<ConversationHolder> conversationBubbles = new();
    public int conversationIndex;
    public bool nextBubbleOnRight = true;

    private bool _typeWriterBound;

    // ---------------- a checkpoint's message ----------------

    public void ShowNotification(CheckPoint? checkPoint)
    {
        if (checkPoint == null) return;
        if (isMultiplayerGame && mpDeployScreenGO is { ActiveSelf: true }) return;
        if (scopingPanelGO is { ActiveSelf: true }) CloseScope();
        if (mapScreenGO is { ActiveSelf: true }) MapBackButtonClicked();
        if (checkPoint.checkPointType == CheckPointType.MessageTriggered)
        {
            if (checkPoint.messageType == CheckPointMessageType.FullScreenMessage) pendingCheckPoint = checkPoint;
            else if (checkPoint.messageType == CheckPointMessageType.SlidingMessage) checkPoint.TriggerCheckPoint();
        }
        switch (checkPoint.messageType)
        {
            case CheckPointMessageType.SlidingMessage:
                if (slidingNotificationText != null) UpdateLocalizedText(slidingNotificationText, checkPoint);
                SetPortrait(slidingNotificationImage, checkPoint.messageAuthor);
                ShowSlidingNotification();
                break;
            case CheckPointMessageType.ConversationMessage:
                ShowConversation(checkPoint);
                break;
            case CheckPointMessageType.FullScreenMessage:
                if (slidingNotificationText != null) UpdateLocalizedText(slidingNotificationText, checkPoint);
                ShowFullScreenNotification(checkPoint);
                break;
        }
    }

    /// <summary>The checkpoint's text: the term of its message id, else its start message's translation or the message itself.</summary>
    public static void UpdateLocalizedText(UiLabel label, CheckPoint checkPoint)
    {
        if (!string.IsNullOrEmpty(checkPoint.checkPointMessageId))
        {
            label.Text = Localization.Get(checkPoint.checkPointMessageId);
            return;
        }
        string start = checkPoint.checkPointStartMessage ?? "";
        label.Text = start.Length > 0 && Localization.TryGet(start, out string text) && text.Length > 0 ? text : start;
    }

    internal static void SetPortrait(UiSprite? sprite, MessageAuthor author)
    {
        if (sprite == null) return;
        string? name = author switch
        {
            MessageAuthor.Admiral => "Character_Admiral",
            MessageAuthor.King => "Character_King",
            MessageAuthor.Pirate => "Character_Pirate",
            _ => null,
        };
        if (name != null) sprite.SpriteName = name;
    }

    // ---------------- sliding notice ----------------

    private float SlidingX => (isMultiplayerGame ? slidingNotificationShownPositionMultiplayer : slidingNotificationShownPosition).X;
    private float SlidingY => isMultiplayerGame ? 13f : 0f;

    private float SlidingPhase => Mathf.InverseLerp(0f, 10f, Time.TimeSinceStart - slidingNotificationStart);

    public void ShowSlidingNotification()
    {
        if ((hud1Panel?.Alpha ?? 1f) < 0.95f)
        {
            // Its text is written already; it is shown as soon as the HUD can show it, so the player never misses it.
            slidingNotificationWaiting = true;
            return;
        }
        slidingNotificationWaiting = false;
        if (!slidingNotificationShown)
        {
            slidingNotificationShown = true;
            slidingNotificationStart = Time.TimeSinceStart;
            slidingNotificationTextPanelHolderGO?.SetActive(true);
            return;
        }
        if (slidingNotificationHeld) return;
        // Reversed from where it stands, so it does not jump.
        float p = SlidingPhase;
        float turned = p < 0.15f || p > 0.85f ? 1f - p : 0.85f;
        slidingNotificationStart = Time.TimeSinceStart - 10f * turned;
    }

    public void NotificationButtonClicked() => ShowSlidingNotification();

    /// <summary>Ends the showing at the next frame; a notice still waiting for the HUD is dropped with it.</summary>
    public void HideSlidingNotification()
    {
        slidingNotificationStart = Time.TimeSinceStart - 10f;
        slidingNotificationWaiting = false;
    }

    public void ToggleSlidingNotificationIn(bool hold)
    {
        if (hold && slidingNotificationTextHolder != null) slidingNotificationTextHolder.LocalPosition = new Vector3(0f, SlidingY, 0f);
        slidingNotificationHeld = hold;
    }

    public bool IsSlidingNotificationFullyOn() => slidingNotificationTextHolder != null && slidingNotificationTextHolder.LocalPosition.X == -530f;

    private void StepSlidingNotification()
    {
        if (slidingNotificationWaiting && (hud1Panel?.Alpha ?? 1f) >= 0.95f && HudLayersShown) ShowSlidingNotification();
        if (!slidingNotificationShown || slidingNotificationTextHolder == null) return;
        float p = SlidingPhase, x = SlidingX, y = SlidingY;
        if (slidingNotificationHeld && p > 0.5f)
        {
            slidingNotificationStart = Time.TimeSinceStart - 5f;
            slidingNotificationTextHolder.LocalPosition = new Vector3(x, y, 0f);
        }
        else if (p < 0.15f)
        {
            slidingNotificationTextHolder.LocalPosition = new Vector3(p / 0.15f * x, y, 0f);
        }
        else if (p > 0.99f)
        {
            slidingNotificationTextHolder.LocalPosition = new Vector3(0f, y, 0f);
            slidingNotificationTextPanelHolderGO?.SetActive(false);
            slidingNotificationShown = false;
        }
        else if (p > 0.85f)
        {
            slidingNotificationTextHolder.LocalPosition = new Vector3((1f - p) / 0.15f * x, y, 0f);
        }
        else
        {
            slidingNotificationTextHolder.LocalPosition = new Vector3(x, y, 0f);
        }
    }

    // ---------------- full-screen notice ----------------

    /// <summary>A notice over the whole screen: the game stands still until it is closed.</summary>
    public void ShowFullScreenNotification(CheckPoint checkPoint)
    {
        fullScreenNotification?.SetActive(true);
        if (fullScreenNotificationHolder != null) fullScreenNotificationHolder.LocalPosition = new Vector3(0f, checkPoint.fullScreenNotificaitonOffset, 0f);
        if (fullScreenNotificationText != null) UpdateLocalizedText(fullScreenNotificationText, checkPoint);
        SetPortrait(fullScreenNotificationImage, checkPoint.messageAuthor);
        if (notificationTypeWriter != null)
        {
            if (!_typeWriterBound)
            {
                _typeWriterBound = true;
                notificationTypeWriter.Finished += TypeWriterFinish;
            }
            notificationTypeWriter.Enabled = true;
            notificationTypeWriter.ResetToBeginning();
        }
        ShowHudLayers(false);
        StopTime();
        SetShown(notificationTapToSkipText, false);
    }

    /// <summary>The first tap while the text types finishes it; the next closes the notice.</summary>
    public void FullScreenNotificationSkipOrCloseButtonClicked()
    {
        if (notificationTapToSkipText is { Enabled: false } && notificationTypeWriter is { IsActive: true })
        {
            notificationTypeWriter.Finish();
            SetShown(notificationTapToSkipText, true);
            return;
        }
        if (notificationTypeWriter is { Enabled: true }) notificationTypeWriter.Enabled = false;
        fullScreenNotification?.SetActive(false);
        ShowHudLayers(true);
        Time.TimeScale = TimeScaleToRestore;
        SetShown(notificationTapToSkipText, false);
        if (fullScreenNotificationText != null) fullScreenNotificationText.Text = "";
        CheckPoint? pending = pendingCheckPoint;
        pendingCheckPoint = null;
        if (pending is { checkPointType: CheckPointType.MessageTriggered }) pending.TriggerCheckPoint();
    }

    public void TypeWriterFinish() => SetShown(notificationTapToSkipText, true);

    /// <summary>A stopping screen opens: the running speed is kept to come back to, and the game stands still.</summary>
    private void StopTime()
    {
        if (Time.TimeScale == 0f) return;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    // ---------------- conversations ----------------

    public void ShowConversation(CheckPoint checkPoint)
    {
        ObjectTemplate? template = nextBubbleOnRight ? conversationRightHolderPrefab : conversationLeftHolderPrefab;
        nextBubbleOnRight = !nextBubbleOnRight;
        ConversationHolder? bubble = template?.Instantiate(Vector3.Zero, Quaternion.Identity, conversationsHolder).GetComponent<ConversationHolder>();
        if (bubble != null)
        {
            bubble.thisTransform.LocalScale = Vector3.One;
            if (bubble.thisTypeWriter != null)
            {
                bubble.thisTypeWriter.TypeWriterSound = conversationTypeWriterSound != null ? new AudioSourceSound(conversationTypeWriterSound) : null;
                bubble.thisTypeWriter.DelayAfterCompletion = checkPoint.conversationMessageWaitTime;
            }
            bubble.UpdateConversation(checkPoint, conversationIndex);
            conversationBubbles.Add(bubble);
        }
        conversationIndex++;
        if (conversationBubbles.Count > 1 && conversationScreenGO is not { ActiveSelf: true } && conversationsHolder != null)
            conversationsHolder.LocalPosition = new Vector3(0f, 200f * Math.Max(0, conversationIndex - 1), 0f);
        conversationScreenGO?.SetActive(true);
        ShowHudLayers(false);
        SetShown(tapToSkipConversationText, false);
        StopTime();
    }

    /// <summary>Works on the newest bubble: while its line types, a tap hurries it; with the hint shown, it closes.</summary>
    public void ConversationSkipOrCloseButtonClicked()
    {
        ConversationHolder? newest = conversationBubbles.Count > 0 ? conversationBubbles[^1] : null;
        if (tapToSkipConversationText is { Enabled: false } && newest != null)
        {
            newest.FastForwardText();
            return;
        }
        if (newest?.linkedCheckPoint is { checkPointType: CheckPointType.MessageTriggered } linked) linked.TriggerCheckPoint();
        conversationScreenGO?.SetActive(false);
        ShowHudLayers(true);
        Time.TimeScale = TimeScaleToRestore;
    }

    private void StepConversationScroll()
    {
        if (conversationScreenGO is not { ActiveSelf: true } || conversationsHolder == null) return;
        var target = new Vector3(0f, 200f * Math.Max(0, conversationIndex - 1), 0f);
        float remaining = Vector3.Distance(conversationsHolder.LocalPosition, target);
        float speed = Mathf.Lerp(10f, 800f, Mathf.InverseLerp(0f, 200f, remaining));
        float step = speed * Time.UnscaledDeltaTime;
        conversationsHolder.LocalPosition = remaining <= step
            ? target
            : conversationsHolder.LocalPosition + (target - conversationsHolder.LocalPosition) / remaining * step;
    }

    // ---------------- the HUD slide ----------------

    private float AnchorX => anchorPointer?.LocalPosition.X ?? 0f;

    /// <summary>The half width and the share of the slide the side panels were last placed for.</summary>
    private float _placedAnchorX = float.NaN, _placedShare = 1f;

    /// <summary>The HUD's panels at their places off the screen, without a slide.</summary>
    public void SetupHUDForAnimatingIn() => PlaceHudPanels(1f);

    public void AnimateHudIn(CheckPoint? checkPoint)
    {
        hudSlideActive = true;
        hudSlidingIn = true;
        pendingHudSlideCheckPoint = checkPoint;
        hudSlideStart = Time.UnscaledTime;
        PlaceHudPanels(1f);
    }

    public void AnimateHudOut(CheckPoint? checkPoint)
    {
        hudSlideActive = true;
        hudSlidingIn = false;
        pendingHudSlideCheckPoint = checkPoint;
        hudSlideStart = Time.UnscaledTime;
        PlaceHudPanels(0f);
        HideSlidingNotification();
    }

    private void StepHudSlide()
    {
        if (!hudSlideActive)
        {
            // The window was resized (its width in HUD units changed): the side panels follow its edges.
            if (AnchorX != _placedAnchorX) PlaceHudPanels(_placedShare);
            return;
        }
        float now = Time.UnscaledTime;
        if (now < hudSlideStart + hudSlideDuration)
        {
            float t = (now - hudSlideStart) / hudSlideDuration;
            if (hudSlidingIn) t = Mathf.Clamp01(1f - t);
            PlaceHudPanels(animationSmoothing.Evaluate(t));
            return;
        }
        PlaceHudPanels(hudSlidingIn ? 0f : 1f);
        hudSlideActive = false;
        CheckPoint? pending = pendingHudSlideCheckPoint;
        pendingHudSlideCheckPoint = null;
        pending?.TriggerCheckPoint();
    }

    /// <summary>The sliding panels at a share f of the way from their places on the screen (0) to off it (1).</summary>
    private void PlaceHudPanels(float f)
    {
        float a = AnchorX;
        _placedAnchorX = a;
        _placedShare = f;
        var right = new Vector3(a + Mathf.Lerp(0f, 250f, f), 0f, 0f);
        var left = new Vector3(Mathf.Lerp(0f, -320f, f) - a, 0f, 0f);
        if (rightSide1UI != null) rightSide1UI.LocalPosition = right;
        if (rightSide2UI != null) rightSide2UI.LocalPosition = right;
        if (leftSide1UI != null) leftSide1UI.LocalPosition = left;
        if (leftSide2UI != null) leftSide2UI.LocalPosition = left;
        if (bottomUI != null) bottomUI.LocalPosition = new Vector3(0f, Mathf.Lerp(-360f, -460f, f), 0f);
        if (topUI != null) topUI.LocalPosition = new Vector3(0f, Mathf.Lerp(360f, 480f, f), 0f);
    }

    // ---------------- tutorial objects ----------------

    public void ToggleTutorialObjects(int[] indexes, bool show)
    {
        foreach (int i in indexes ?? Array.Empty<int>()) ToggleTutorialObjects(i, show);
    }

    public void ToggleTutorialObjects(int index, bool show)
    {
        if (index >= 0 && index < tutorialObjects.Length) tutorialObjects[index]?.SetActive(show);
        else Log.Warning($"Tutorial object {index} does not exist");
    }
}

/// <summary>An audio source as the typewriter's typing sound.</summary>
public sealed class AudioSourceSound(Engine.Audio.AudioSource source) : IUiSound
{
    public bool IsPlaying => source.IsPlaying;
    public void Play() => source.Play();
    public void Stop() => source.Stop();
}

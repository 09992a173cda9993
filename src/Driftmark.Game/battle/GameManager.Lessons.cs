using Driftmark.Engine;

namespace Driftmark.Game.Battle;

// What the story lessons need of the battle screen beyond its notices: whether a screen that stops the game stands
// over it, and the game speed a lesson holds, which such a screen gives back when it closes.
public sealed partial class GameManager
{
    /// <summary>
    /// The game speed a lesson holds (the slow motion of a depth-charge drop, 0 while it waits for the drop), or null.
    /// A stopping screen that closes gives this back instead of the speed it saved, so the pause, a notice, a
    /// conversation or the map never start a held game or change its slow motion.
    /// </summary>
    public float? scriptTimeScale;

    /// <summary>Whether a screen that stops the game is up: pause, map, a full-screen notice, a conversation or a result.</summary>
    public bool StoppingScreenOpen =>
        pauseScreenGO is { ActiveSelf: true } || mapScreenGO is { ActiveSelf: true } || fullScreenNotification is { ActiveSelf: true } ||
        conversationScreenGO is { ActiveSelf: true } || _resultShown;

    /// <summary>The speed a closing stopping screen gives back: the lesson's when it holds one, else the one saved at opening.</summary>
    private float TimeScaleToRestore => scriptTimeScale ?? savedTimeScale;

    /// <summary>
    /// A lesson sets the game speed: at once when no stopping screen is up, else it is what that screen gives back.
    /// Null hands the speed back to the screens (the one in force, or 2 once the last screen closes).
    /// </summary>
    public void HoldLessonTimeScale(float? scale)
    {
        scriptTimeScale = scale;
        if (scale is not float s) return;
        if (!StoppingScreenOpen) Time.TimeScale = s;
    }

    /// <summary>A lesson lets the game run at its normal speed again.</summary>
    public void ReleaseLessonTimeScale(float normal)
    {
        scriptTimeScale = null;
        if (StoppingScreenOpen) savedTimeScale = normal;
        else Time.TimeScale = normal;
    }
}

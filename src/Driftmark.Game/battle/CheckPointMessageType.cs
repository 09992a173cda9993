namespace Driftmark.Game.Battle;

/// <summary>How a checkpoint's message is shown.</summary>
public enum CheckPointMessageType
{
    None = 0,
    SlidingMessage = 1,
    FullScreenMessage = 2,
    ConversationMessage = 3,
}

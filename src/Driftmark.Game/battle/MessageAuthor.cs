namespace Driftmark.Game.Battle;

/// <summary>Who speaks a checkpoint's message; each has a portrait.</summary>
public enum MessageAuthor
{
    Admiral = 0,
    King = 1,
    Pirate = 2,
}

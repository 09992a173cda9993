using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Battle;

/// <summary>One speech bubble of a conversation: a portrait and a line typed out letter by letter.</summary>
public sealed class ConversationHolder : Component
{
    /// <summary>Vertical step between two bubbles of the column.</summary>
    public static readonly float conversationGap = -200f;

    public Transform thisTransform = null!;
    public UiLabel? conversationText;
    public UiSprite? conversationImage;
    public UiTypewriter? thisTypeWriter;
    public CheckPoint? linkedCheckPoint;
    public int conversationIndex;

    /// <summary>The bubble's board, fitted to its line: never lower than the portrait, never higher than it was drawn.</summary>
    public UiSprite? conversationBoard;

    /// <summary>Space kept round the portrait, and above and below the line, inside the board.</summary>
    public const float PortraitMargin = 10f, TextMargin = 20f;

    public override void Awake()
    {
        thisTransform ??= Transform;
        if (thisTypeWriter != null) thisTypeWriter.Finished += TypeWriterFinish;
    }

    public void UpdateConversation(CheckPoint checkPoint, int index)
    {
        linkedCheckPoint = checkPoint;
        conversationIndex = index;
        GameManager.SetPortrait(conversationImage, checkPoint.messageAuthor);
        if (conversationText != null) GameManager.UpdateLocalizedText(conversationText, checkPoint);
        FitBoardToLine();
        if (thisTypeWriter != null)
        {
            thisTypeWriter.Enabled = true;
            thisTypeWriter.ResetToBeginning();
        }
        thisTransform.LocalPosition = Vector3.UnitY * index * conversationGap;
        thisTransform.LocalRotation = Quaternion.Identity;
    }

    private float _fullBoardHeight = -1f;

    /// <summary>
    /// The board as high as its line needs (the whole line, though it is still to be typed), with the line centred
    /// on it beside the portrait: a short line leaves no empty board under it.
    /// </summary>
    private void FitBoardToLine()
    {
        if (conversationBoard == null || conversationText == null) return;
        if (_fullBoardHeight < 0f) _fullBoardHeight = conversationBoard.Height;
        float portrait = conversationImage?.Height ?? 0f;
        float text = conversationText.Layout.Height;
        float board = Math.Clamp(MathF.Max(portrait + 2f * PortraitMargin, text + 2f * TextMargin), 0f, _fullBoardHeight);
        conversationBoard.Height = (int)MathF.Round(board);
        Vector3 at = conversationText.Transform.LocalPosition;
        conversationText.Transform.LocalPosition = new Vector3(at.X, text * 0.5f, at.Z);
    }

    /// <summary>The end of typing, after the typewriter's pause.</summary>
    public void TypeWriterFinish()
    {
        if (thisTypeWriter is not { Enabled: true }) return;
        thisTypeWriter.Enabled = false;
        FastForwardText();
    }

    /// <summary>A tap: finishes the line; a finished line either shows the closing hint or lets the next line come.</summary>
    public void FastForwardText()
    {
        if (thisTypeWriter is { Enabled: true })
        {
            thisTypeWriter.Finish();
            return;
        }
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm == null || !gpm.IsNextCheckPointAConversation())
        {
            GameManager? gm = GameManager.manager;
            if (gm?.tapToSkipConversationText != null) gm.tapToSkipConversationText.Enabled = true;
        }
        else if (linkedCheckPoint != null)
        {
            linkedCheckPoint.isTriggered = true;
        }
    }
}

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
        if (thisTypeWriter != null)
        {
            thisTypeWriter.Enabled = true;
            thisTypeWriter.ResetToBeginning();
        }
        thisTransform.LocalPosition = Vector3.UnitY * index * conversationGap;
        thisTransform.LocalRotation = Quaternion.Identity;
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

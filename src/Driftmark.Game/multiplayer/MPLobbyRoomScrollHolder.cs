using System.Numerics;
using Driftmark.Game.Menu;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// The room-list popup's strip of room buttons: it always scrolls, each new list starts at its left end, it has no
/// dividers or page buttons, and it stays draggable under its own popup. Its travel ends at −L on the right.
/// </summary>
public sealed class MPLobbyRoomScrollHolder : ScrollHolder
{
    /// <summary>Added to the strip's length (the room the share panel's edge needs).</summary>
    public float rightSideAdj;

    /// <summary>Where the items stand and how long the strip is: item i at s·(i + 1) − w/2, L = <paramref name="rightSideAdj"/> + s·count.</summary>
    public static (float[] Items, float Length) Layout(int count, float w, int widthIcon, float spacing, float rightSideAdj)
    {
        float s = spacing + widthIcon;
        var items = new float[Math.Max(0, count)];
        for (int i = 0; i < items.Length; i++) items[i] = s * (i + 1) - w / 2f;
        return (items, rightSideAdj + s * items.Length);
    }

    // The left end of travel is the scene's own; nothing is changed at start.
    public override void Start() => Reset();

    public override void OnEnable() => Reset();

    private void Reset()
    {
        nowTouchBegain = false;
        needOfScroll = false;
        ArrangeObject(false);
    }

    public override void ArrangeObject(bool placeDividers)
    {
        FindStrip();
        widgexScreenWidth = MeasureView();
        itemCount = ScrollHolderContainer.Count;
        if (itemCount > 0)
        {
            needOfScroll = true;
            (float[] items, float length) = Layout(itemCount, widgexScreenWidth, widthIcon, SpacingBTIcon, rightSideAdj);
            lenghtOfBar = length;
            for (int i = 0; i < itemCount; i++)
                if (ScrollHolderContainer[i] is { } item) item.Transform.LocalPosition = new Vector3(items[i], 0f, 0f);
            SizeDragArea(new StripLayout(true, length, items, [], 0, 0f));
            previousStripX = scroll?.LocalPosition.X ?? 0f;
        }
        if (scroll != null) scroll.LocalPosition = new Vector3(leftsideAdj, 0f, 0f);
    }

    protected override float RightTravelEnd => -lenghtOfBar;
}

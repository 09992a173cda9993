using System.Numerics;
using Driftmark.Game.Menu;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// The selection screen's strip of offered vessels: an icon strip with dividers and no page buttons, whose set
/// arrangement serves only up to three icons that fit; four or more always scroll.
/// </summary>
public sealed class MPScrollHolder : ScrollHolder
{
    /// <summary>Most icons that stand in a set arrangement; more always scroll.</summary>
    public const int MostFixedIcons = 3;

    /// <summary>The layout of the vessel strip: the set arrangement for one to three icons that fit, else the scrolling one.</summary>
    public static StripLayout Layout(int count, float w, int widthIcon, float spacing)
    {
        StripLayout fits = StripLayout.For(count, w, widthIcon, spacing);
        return fits.Scrolls || count <= MostFixedIcons ? fits : StripLayout.Scrolling(count, w, widthIcon, spacing);
    }

    public override void ArrangeObject(bool placeDividers)
    {
        DeactivateAllDividers();
        FindStrip();
        widgexScreenWidth = MeasureView();
        itemCount = ScrollHolderContainer.Count;
        if (itemCount == 0) return;
        StripLayout layout = Layout(itemCount, widgexScreenWidth, widthIcon, SpacingBTIcon);
        lenghtOfBar = layout.Length;
        for (int i = 0; i < itemCount; i++)
            if (ScrollHolderContainer[i] is { } icon) icon.Transform.LocalPosition = new Vector3(layout.Icons[i], 0f, 0f);
        if (placeDividers)
            foreach (float x in layout.Dividers) PlaceDivider(new Vector3(x, 0f, 0f));
        needOfScroll = layout.Scrolls;
        SizeDragArea(layout);
        if (needOfScroll) previousStripX = scroll?.LocalPosition.X ?? 0f;
    }
}

using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu;

/// <summary>Where a strip's icons and dividers stand, and whether it scrolls; x in the strip's own units.</summary>
public readonly record struct StripLayout(bool Scrolls, float Length, float[] Icons, float[] Dividers, int PageCount, float PageStep)
{
    /// <summary>
    /// The layout of <paramref name="count"/> icons in a view <paramref name="w"/> wide. A row that does not fit
    /// stands at equal steps from the view's left edge and scrolls; one that fits is centred: one to five icons in
    /// their set arrangements, six or more at equal steps. Dividers stand midway between neighbours.
    /// </summary>
    public static StripLayout For(int count, float w, int widthIcon, float spacing)
    {
        if (count <= 0) return new StripLayout(false, 0f, [], [], 0, 0f);
        float s = spacing + widthIcon;
        float length = spacing + s * count;
        if (length > w) return Scrolling(count, w, widthIcon, spacing);
        var icons = new float[count];
        var dividers = new float[count - 1];
        // Whole-number quarters and eighths of the icon, as the set arrangements use them.
        int a = widthIcon / 4, b = widthIcon / 8;
        switch (count)
        {
            case 1:
                icons[0] = 0f;
                break;
            case 2:
                icons[0] = -w / 4f;
                icons[1] = w / 4f;
                break;
            case 3:
                icons[0] = -w / 3f;
                icons[1] = 0f;
                icons[2] = w / 3f;
                break;
            case 4:
                icons[0] = -w / 4f - a;
                icons[1] = b - w / 8f;
                icons[2] = w / 8f - b;
                icons[3] = w / 4f + a;
                break;
            case 5:
                icons[0] = a - 2f * w / 5f;
                icons[1] = (a - 2f * w / 5f) / 2f;
                icons[2] = 0f;
                icons[3] = (2f * w / 5f - a) / 2f;
                icons[4] = 2f * w / 5f - a;
                break;
            default:
                // Six or more that fit: equal steps, centred on the view.
                for (int i = 0; i < count; i++) icons[i] = (i - (count - 1) / 2f) * s;
                break;
        }
        for (int i = 1; i < count; i++) dividers[i - 1] = (icons[i - 1] + icons[i]) / 2f;
        return new StripLayout(false, length, icons, dividers, 0, 0f);
    }

    /// <summary>The scrolling layout, whether or not the icons would fit: equal steps from the view's left edge, dividers midway, the pages.</summary>
    public static StripLayout Scrolling(int count, float w, int widthIcon, float spacing)
    {
        if (count <= 0) return new StripLayout(false, 0f, [], [], 0, 0f);
        float s = spacing + widthIcon;
        float length = spacing + s * count;
        var icons = new float[count];
        var dividers = new float[count - 1];
        for (int i = 0; i < count; i++) icons[i] = s * (i + 1) - w / 2f;
        for (int i = 1; i < count; i++) dividers[i - 1] = s * (i + 1) - w / 2f - s / 2f;
        int pages = (int)MathF.Ceiling((length + w - widthIcon) / w);
        float step = pages > 1 ? (length - w + widthIcon) / (pages - 1) : 0f;
        return new StripLayout(true, length, icons, dividers, pages, step);
    }
}

/// <summary>
/// Lays a row of icons out in one horizontal strip and lets the player drag it sideways: icons that fit are centred;
/// a row that does not fit scrolls, with inertia after release, a spring back at both ends, dividers between
/// neighbours and page buttons whose check mark follows the scroll. The pointer is taken into the strip's own units,
/// so a drag moves the strip with the pointer whatever the window's size. The multiplayer screens' two strips are
/// variants of it.
/// </summary>
public class ScrollHolder : Component
{
    /// <summary>How far a grab reaches from the interface camera.</summary>
    public const float GrabDistance = 100f;

    /// <summary>The share of the way an idle or sprung strip moves each frame.</summary>
    public const float SpringFactor = 0.1f;

    public MainMenuControl? mmc;
    public UiCamera? UICam;
    public ObjectTemplate? DividerTemplate;
    public Transform? iconDividerContainer;
    public int radioButtonSpacing = 40;
    public float SpacingBTIcon = 100f;
    public float smoothnessOfScroll = 0.95f;
    public float SpeedMultiplyer = 1f;
    public float leftsideAdj;

    /// <summary>An anchor at the view's edge: twice its distance from the middle is the view's width.</summary>
    public Transform? defaultAnchorTan;

    /// <summary>The icons in display order; callers empty it and fill it before arranging.</summary>
    public List<SceneObject> ScrollHolderContainer = new();

    public int widthIcon;

    /// <summary>The layers the grab ray tests: the strip's own drag area lies on them, the icons' buttons do not.</summary>
    public int uiLayer;

    /// <summary>The moving strip: the first child of the first child of this object.</summary>
    public Transform? scroll;

    public Vector3 dragOffset;
    public bool nowTouchBegain;
    public bool needOfScroll;
    public float lenghtOfBar;
    public float widgexScreenWidth;
    public int itemCount;
    public float previousStripX;
    public float speedOfBar;
    public Touch dragTouch;
    public int pageCount;
    public Transform? RadioButtonContainer;
    public Transform? CheckMark;
    public ObjectTemplate? radioButton;
    public List<SceneObject> listOfRadioButton = new();
    public List<IconDivider> listOfIconDividerActive = new();
    public List<IconDivider> listOfIconDividerDeactive = new();
    public float pageStep;

    /// <summary>Height of the strip's drag area, in strip units.</summary>
    public float dragAreaHeight = 160f;

    public override void Start() => leftsideAdj = -SpacingBTIcon;

    // ---------------- layout ----------------

    /// <summary>Lays the icons out and decides whether the strip scrolls; the strip keeps its place and speed.</summary>
    public virtual void ArrangeObject(bool placeDividers)
    {
        DeactivateAllDividers();
        FindStrip();
        widgexScreenWidth = MeasureView();
        itemCount = ScrollHolderContainer.Count;
        RadioButtonContainer?.SceneObject.SetActive(false);
        if (itemCount == 0) return;

        StripLayout layout = StripLayout.For(itemCount, widgexScreenWidth, widthIcon, SpacingBTIcon);
        lenghtOfBar = layout.Length;
        for (int i = 0; i < itemCount; i++)
            if (ScrollHolderContainer[i] is { } icon) icon.Transform.LocalPosition = new Vector3(layout.Icons[i], 0f, 0f);
        if (placeDividers)
            foreach (float x in layout.Dividers) PlaceDivider(new Vector3(x, 0f, 0f));
        needOfScroll = layout.Scrolls;
        SizeDragArea(layout);
        if (!needOfScroll) return;
        previousStripX = scroll?.LocalPosition.X ?? 0f;
        pageCount = layout.PageCount;
        BuildPageRadioButtons(pageCount);
    }

    /// <summary>The view's width: twice the anchor's distance from the middle, and a fortieth more.</summary>
    protected float MeasureView()
    {
        // The anchor may not have taken its place yet when the strip is laid out on the frame its screen opens.
        if (defaultAnchorTan?.SceneObject.GetComponent<UiAnchor>() is { Enabled: true } anchor) anchor.Reposition();
        return MathF.Abs(defaultAnchorTan?.LocalPosition.X ?? 0f) * 2f * 1.025f;
    }

    protected void FindStrip()
    {
        if (scroll != null || Transform.ChildCount == 0) return;
        Transform view = Transform.GetChild(0);
        if (view.ChildCount > 0) scroll = view.GetChild(0);
    }

    /// <summary>The strip's drag area covers the whole row, from the view's left edge to its last icon.</summary>
    protected void SizeDragArea(StripLayout layout)
    {
        UiCollider? area = scroll?.SceneObject.GetComponent<UiCollider>();
        if (area == null) return;
        float left = -widgexScreenWidth / 2f;
        float right = MathF.Max(widgexScreenWidth / 2f, layout.Icons[^1] + widthIcon / 2f + SpacingBTIcon);
        area.FitWidget = false;
        area.Center = new Vector2((left + right) / 2f, 0f);
        area.Size = new Vector2(right - left, dragAreaHeight);
    }

    public void DeactivateAllDividers()
    {
        foreach (IconDivider d in listOfIconDividerActive)
        {
            d.iconDivider?.SetActive(false);
            listOfIconDividerDeactive.Add(d);
        }
        listOfIconDividerActive.Clear();
    }

    public void PlaceDivider(Vector3 localPosition)
    {
        IconDivider? d = null;
        if (listOfIconDividerDeactive.Count > 0)
        {
            d = listOfIconDividerDeactive[0];
            listOfIconDividerDeactive.RemoveAt(0);
        }
        else if (DividerTemplate != null)
        {
            SceneObject obj = SceneObject.Instantiate(DividerTemplate, Vector3.Zero, Quaternion.Identity);
            obj.Transform.SetParent(iconDividerContainer, false);
            obj.Transform.LocalScale = Vector3.One;
            obj.Transform.LocalRotation = Quaternion.Identity;
            d = obj.GetComponent<IconDivider>() ?? obj.AddComponent<IconDivider>();
        }
        if (d == null) return;
        d.iconDivider?.SetActive(true);
        if (d.iconDividerTransform != null) d.iconDividerTransform.LocalPosition = localPosition;
        listOfIconDividerActive.Add(d);
    }

    /// <summary>One page button per page, centred under the strip; the argument is not used.</summary>
    public void BuildPageRadioButtons(int unused)
    {
        radioButtonSpacing = 40;
        if (RadioButtonContainer != null)
        {
            RadioButtonContainer.SceneObject.SetActive(true);
            Vector3 p = RadioButtonContainer.LocalPosition;
            RadioButtonContainer.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
        foreach (SceneObject b in listOfRadioButton) b.SetActive(false);
        for (int i = 0; i < pageCount; i++)
        {
            SceneObject? button = null;
            if (i < listOfRadioButton.Count) button = listOfRadioButton[i];
            else if (radioButton != null)
            {
                button = SceneObject.Instantiate(radioButton, Vector3.Zero, Quaternion.Identity);
                button.Transform.SetParent(RadioButtonContainer, false);
                button.Transform.LocalScale = Vector3.One;
                listOfRadioButton.Add(button);
            }
            if (button == null) continue;
            button.SetActive(true);
            button.Transform.LocalPosition = new Vector3(radioButtonSpacing * i, 0f, 0f);
        }
        if (RadioButtonContainer != null) RadioButtonContainer.LocalPosition -= new Vector3(radioButtonSpacing * (pageCount / 2), 0f, 0f);
        pageStep = pageCount > 1 ? (lenghtOfBar - widgexScreenWidth + widthIcon) / (pageCount - 1) : 0f;
    }

    // ---------------- each frame ----------------

    /// <summary>
    /// Read touches, finger by finger, as a phone does, instead of the mouse. The desktop reads the mouse, as the
    /// menu's frame does; the difference shows under a popup, where a held touch keeps the strip still while the
    /// mouse lets its inertia run on.
    /// </summary>
    public bool TouchInput { get; set; }

    public override void Update()
    {
        if (scroll == null) return;
        if (!needOfScroll)
        {
            scroll.LocalPosition = Vector3.Lerp(scroll.LocalPosition, Vector3.Zero, SpringFactor);
            return;
        }
        if (TouchInput) TouchFrame(Input.Touches);
        else MouseFrame();
        PageMarker();
    }

    private void MouseFrame()
    {
        if (Input.GetMouseButtonDown(0)) nowTouchBegain = Grab(Input.MousePosition);
        if (Input.GetMouseButtonUp(0))
        {
            nowTouchBegain = false;
            ReleaseStep();
        }
        else if (nowTouchBegain && !PopupOpen) DragStep(PointerInStrip(Input.MousePosition).X);
        // The mouse lets the inertia run on under a popup; only the drag waits for it to close.
        else ReleaseStep();
    }

    /// <summary>
    /// A finger that goes down on the strip takes the drag over, one that goes down elsewhere ends it; the finger
    /// that holds the drag moves the strip until it lifts. While one holds it, nothing else moves the strip.
    /// </summary>
    public void TouchFrame(IReadOnlyList<Touch> touches)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                nowTouchBegain = Grab(t.Position);
                if (nowTouchBegain) dragTouch = t;
            }
            if (t.FingerId != dragTouch.FingerId) continue;
            if (t.Phase == TouchPhase.Ended) nowTouchBegain = false;
            else if (nowTouchBegain && !PopupOpen) DragStep(PointerInStrip(t.Position).X);
        }
        if (!nowTouchBegain) ReleaseStep();
    }

    private bool PopupOpen => mmc?.PopupOpen ?? false;

    /// <summary>A press starts a drag only on the strip's own drag area; the grab's offset is kept in strip units.</summary>
    private bool Grab(Vector2 pixels)
    {
        if (UICam == null || scroll == null) return false;
        if (!UICam.Raycast(pixels, out UiHit hit, GrabDistance, uiLayer) || hit.SceneObject != scroll.SceneObject) return false;
        dragOffset = PointerInStrip(pixels) - scroll.LocalPosition;
        return true;
    }

    /// <summary>A pointer (window pixels from the bottom-left) in the units of the strip's parent, where the strip's own place is measured.</summary>
    public Vector3 PointerInStrip(Vector2 pixels)
    {
        Vector3 world = UICam?.ScreenToWorldPoint(new Vector3(pixels, 0f)) ?? new Vector3(UiRoot.ScreenToUi(pixels), 0f);
        Transform? parent = scroll?.Parent;
        Vector3 local = parent != null ? parent.InverseTransformPoint(world) : world;
        return new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>The strip follows the pointer; its speed is kept for the inertia (a frame of no time keeps the last).</summary>
    public void DragStep(float pointerX)
    {
        if (scroll == null) return;
        float x = pointerX - dragOffset.X;
        scroll.LocalPosition = new Vector3(x, 0f, 0f);
        float dt = Time.DeltaTime;
        if (dt > 0f) speedOfBar = (x - previousStripX) / dt * SpeedMultiplyer;
        previousStripX = x;
    }

    /// <summary>The smallest strip position, where the strip's right end of travel lies.</summary>
    protected virtual float RightTravelEnd => widgexScreenWidth - lenghtOfBar - widthIcon;

    /// <summary>Past either end the strip springs back a tenth of the gap a frame; between them it coasts and slows.</summary>
    public void ReleaseStep()
    {
        if (scroll == null) return;
        float x = scroll.LocalPosition.X;
        float rightEnd = RightTravelEnd;
        if (x > leftsideAdj) scroll.LocalPosition = Vector3.Lerp(scroll.LocalPosition, new Vector3(leftsideAdj, 0f, 0f), SpringFactor);
        else if (x < rightEnd) scroll.LocalPosition = Vector3.Lerp(scroll.LocalPosition, new Vector3(rightEnd, 0f, 0f), SpringFactor);
        else
        {
            scroll.LocalPosition = new Vector3(x + speedOfBar * Time.DeltaTime, 0f, 0f);
            speedOfBar *= smoothnessOfScroll;
        }
    }

    /// <summary>The check mark stands over the page the strip shows; on a boundary or past the ends it stays.</summary>
    public void PageMarker()
    {
        if (scroll == null || CheckMark == null) return;
        float x = -scroll.LocalPosition.X;
        for (int i = 0; i < pageCount; i++)
            if (pageStep * i < x && x < pageStep * (i + 1)) CheckMark.LocalPosition = new Vector3(radioButtonSpacing * i, 0f, 0f);
    }
}

/*
 * Lays out the briefing popup once and hands its changeable parts to the menu control, which owns
 * them from then on. Labels start empty or at "0" and are stored in the menu's fields, as are the
 * line objects, icons and buttons that can be shown or hidden. Clicks go straight to the menu's
 * methods, so no state is kept here. Silhouette builds one enemy picture with its count and is
 * used for both the ship and the submarine.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Menu;

// The mission briefing's popup: the heading, the description and the enemy's silhouettes with their counts on the
// left; the mission's picture, its oil cost, its reward and the buttons on the right.
public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Positions in the popup are offsets from its centre, so its edges lie at 490 and 290 units.
    /// The heading and caption follow the height, but the two columns use fixed numbers and must be
    /// moved by hand if the size changes.
    /// </summary>
    public const int BriefingWidth = 980, BriefingHeight = 580;

    private static void BuildBriefingPopup(MainMenuControl m, Transform r)
    {
        Transform t = Popup(r, "Mission Briefing Popup", "", "", BriefingWidth, BriefingHeight, out SceneObject popup);
        // The popup's own title texts are passed empty, since the caption and heading are made
        // below.
        m.PopUpMissonBriefing = popup;
        Ui.Label(t, "Caption", T("Menu_BriefingTitle").ToUpperInvariant(), 16, new Vector2(0f, BriefingHeight / 2f - 24f), Dim, depth: 2, bold: true);
        UiLabel heading = Ui.Label(t, "Heading", "", 32, new Vector2(0f, BriefingHeight / 2f - 60f), Gold, depth: 2, bold: true);
        heading.Effect = UiTextEffect.Shadow;
        // A long mission name shrinks to stay within 840 by 44 rather than running under the close
        // cross.
        heading.Overflow = UiOverflow.ShrinkContent;
        heading.SetDimensions(BriefingWidth - 140, 44);
        m.headingOfMisson = heading;
        CloseCross(t, BriefingWidth, BriefingHeight, m.cancelMissionBrief);

        UiLabel brief = Ui.Label(t, "Description", "", 22, new Vector2(-450f, 180f), Pale, UiPivot.TopLeft, depth: 2);
        // The top-left pivot makes long text grow downwards from y = 180; the enemy caption is
        // centred at -88, so about 260 units are free before they meet. The 440 width ends at x =
        // -10, short of the picture frame, which starts at 19.
        brief.Overflow = UiOverflow.ResizeHeight;
        brief.LineSpacing = 5f;
        brief.SetDimensions(440, 200);
        m.briefOfMisson = brief;

        // Centred on the description's column: -450 + 440 / 2 = -230.
        Ui.Label(t, "Enemy Caption", T("Menu_EnemyForces"), 17, new Vector2(-230f, -88f), Dim, depth: 2, bold: true);
        (m.shipSilhouette, m.shipsCountLabel) = Silhouette(t, "Ship", "ship_silhouette", MainMenuControl.ShipBesideSubmarine);
        (m.submarineSilhouette, m.SubmarinesCountLabel) = Silhouette(t, "Submarine", "submarine_silhouette", MainMenuControl.SubmarineBesideShip);
        // The transforms are stored as well, so the menu can move a silhouette without looking it
        // up.
        m.shipSilhouetteTran = m.shipSilhouette.Transform;
        m.submarineSilhouetteTran = m.submarineSilhouette.Transform;

        // Larger than the picture by 6 units at each side and 5.5 above and below, and one depth
        // behind it, so only a border shows.
        Ui.Sprite(t, "Picture Frame", StandardSprites.Frame, 412, 236, new Vector2(225f, 95f), depth: 2, type: UiSpriteType.Sliced, color: Gold.WithAlpha(0.8f));
        m.missionImage = Ui.Sprite(t, "Mission Picture", "MissionBriefing_StratLocConquer", 400, 225, new Vector2(225f, 95f), depth: 3);

        // Caption, icon and amount hang under one object, so switching that object off hides the
        // whole line.
        SceneObject oil = Ui.Child(t, "Oil Cost Line", new Vector2(225f, -62f));
        Ui.Label(oil.Transform, "Caption", T("Menu_OilCost"), 18, new Vector2(-190f, 0f), Pale, UiPivot.Left, depth: 2, bold: true);
        Ui.Sprite(oil.Transform, "Icon", MenuArt.IconOil, 40, 40, new Vector2(40f, 0f), depth: 2);
        m.ReqOilAmoutLabel = Ui.Label(oil.Transform, "Amount", "0", 26, new Vector2(66f, 0f), Gold, UiPivot.Left, depth: 2, bold: true);
        m.reqOilAmoutLabelGameObj = oil;

        SceneObject reward = Ui.Child(t, "Reward Line", new Vector2(225f, -112f));
        Ui.Label(reward.Transform, "Caption", T("Menu_Reward"), 18, new Vector2(-190f, 0f), Pale, UiPivot.Left, depth: 2, bold: true);
        // Both reward icons are made at the same place and both start active, so whoever fills in
        // the reward has to leave just one showing.
        m.RewardSpriteOil = Ui.Sprite(reward.Transform, "Oil Icon", MenuArt.IconOil, 40, 40, new Vector2(40f, 0f), depth: 2);
        m.RewardSpriteMoney = Ui.Sprite(reward.Transform, "Dollar Icon", MenuArt.IconDollar, 40, 40, new Vector2(40f, 0f), depth: 2);
        m.RewardAmountLabel = Ui.Label(reward.Transform, "Amount", "0", 26, new Vector2(66f, 0f), Gold, UiPivot.Left, depth: 2, bold: true);
        m.RewardAmountLabelGameObj = reward;

        // From the fleet step of the story on the briefing leads to the fleet; before it the same place plays at once.
        UiButton fleet = Ui.Button(t, "Select Fleet", T("Menu_SelectFleet"), 280, 64, new Vector2(225f, -205f), depth: 3, color: Gold, fontSize: 24);
        fleet.Clicked += m.OkPlayMissionBrief;
        m.missionBriefSelectFleetButton = fleet.SceneObject;
        UiButton play = Ui.Button(t, "Play Mission", T("Menu_Play"), 280, 64, new Vector2(225f, -205f), depth: 3, color: Gold, fontSize: 26);
        play.Clicked += m.MissionBriefPlayButtonClick;
        // Shares its place with the fleet button and starts hidden; the menu must switch the two
        // together so that one is active at a time.
        play.SceneObject.SetActive(false);
        m.missionBriefPlayButton = play.SceneObject;
    }

    /// <summary>An enemy silhouette with its count under it; the briefing moves the two by the enemies there are.</summary>
    private static (SceneObject Silhouette, UiLabel Count) Silhouette(Transform t, string name, string sprite, Vector3 at)
    {
        // Only X and Y of the given place are used; drawing order comes from the depth.
        UiSprite s = Ui.Sprite(t, name + " Silhouette", sprite, 176, 66, new Vector2(at.X, at.Y), depth: 2, color: new Color(0.95f, 0.5f, 0.45f));
        // A child of the silhouette, as is the "x" beside it, so both move and hide with it.
        UiLabel count = Ui.Label(s.Transform, "Count", "0", 24, new Vector2(0f, -52f), Gold, depth: 3, bold: true);
        count.Effect = UiTextEffect.Shadow;
        Ui.Label(s.Transform, "Times", "x", 20, new Vector2(-22f, -52f), Dim, depth: 3, bold: true);
        return (s.SceneObject, count);
    }
}

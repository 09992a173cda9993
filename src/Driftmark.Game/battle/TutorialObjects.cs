using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Battle;

/// <summary>
/// The battle screen's objects that the story lessons show and hide by number, and that a multiplayer spectator no
/// longer needs: each is a holder over the controls it gates, so the screen's own switches (a ship's or a
/// submarine's buttons, silent running) still work inside it. 14 is the lessons' hand and 16 their arrow.
/// </summary>
public static class TutorialObjects
{
    public const int Pause = 0;

    /// <summary>The command at the bottom of the screen: a ship's sonar ping, a submarine's silent running.</summary>
    public const int Command = 1;

    public const int Speed = 2;
    public const int DeckGun = 3;
    public const int Scope = 4;

    /// <summary>The fleet column: a button for each of the player's vessels and the mark of the current one.</summary>
    public const int Fleet = 5;

    public const int EnginePower = 6;

    /// <summary>A submarine's ballast: the gauge of its tanks and, with direct control, their slider.</summary>
    public const int Ballast = 7;

    public const int GroupToggle = 8;

    /// <summary>The grouped icons, one click to the first vessels of each kind.</summary>
    public const int GroupedIcons = 9;

    public const int Map = 10;
    public const int Torpedo = 11;
    public const int DepthCharge = 12;
    public const int Sound = 13;
    public const int Hand = 14;

    /// <summary>The direction buttons (rudder, rise and dive) round the camera's reset.</summary>
    public const int DirectionPad = 15;

    public const int Arrow = 16;

    public const int Count = 17;

    /// <summary>The names of the objects, by number.</summary>
    public static readonly string[] Names =
    {
        "Pause", "Command", "Speed", "Deck Gun", "Scope", "Fleet", "Engine", "Ballast", "Group Toggle", "Grouped Icons",
        "Map", "Torpedo", "Depth Charge", "Sound", "Hand", "Direction Pad", "Arrow",
    };

    /// <summary>What a multiplayer spectator, whose vessels are all gone, has no use for.</summary>
    public static readonly int[] HiddenForSpectators = { 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 15 };

    public const string HandSprite = "Tutorial_Hand";
    public const string ArrowSprite = "Tutorial_Arrow";

    private static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    private static readonly Color Dark = new(0.08f, 0.1f, 0.14f);

    /// <summary>Puts the holders in place over the built screen's controls and makes the hand and the arrow (both hidden).</summary>
    public static void Build(GameManager gm, Transform root)
    {
        RegisterSprites();
        var objects = new SceneObject?[Count];
        Transform top = gm.topUI!, right = gm.rightSide1UI!;
        objects[Pause] = Wrap(top.Find("Pause"), Pause);
        objects[Command] = gm.bottomUI!.Find("Command")?.SceneObject;
        objects[Speed] = Wrap(top.Find("Speed"), Speed);
        objects[DeckGun] = Wrap(gm.deckGunButton?.Transform, DeckGun);
        objects[Scope] = Wrap(gm.periscopeButton?.Transform, Scope);
        objects[Fleet] = Wrap(gm.fleetHolder, Fleet);
        objects[EnginePower] = Wrap(gm.enginePowerSliderGO?.Transform, EnginePower);
        objects[Ballast] = WrapAll(gm.rightSideSubmarineObjects?.Transform, Ballast, gm.rightSideSubmarineObjects?.Transform.Find("Ballast Gauge"), gm.ballastTankSliderGO?.Transform);
        objects[GroupToggle] = Wrap(top.Find("Group Toggle"), GroupToggle);
        objects[GroupedIcons] = Wrap(gm.groupedButtons?.Transform, GroupedIcons);
        objects[Map] = Wrap(right.Find("Map"), Map);
        objects[Torpedo] = Wrap(gm.torpedoButton?.Transform, Torpedo);
        objects[DepthCharge] = Wrap(gm.depthChargeButton?.Transform, DepthCharge);
        objects[Sound] = Wrap(top.Find("Sound"), Sound);
        objects[DirectionPad] = gm.leftSide2UI!.Find("Direction Pad")?.SceneObject;
        objects[Hand] = BuildHand(gm.hud1Panel?.Transform ?? root);
        objects[Arrow] = BuildArrow(gm.rightSide2UI!);
        for (int i = 0; i < Count; i++)
            if (objects[i] == null) Log.Warning($"The battle screen has no '{Names[i]}' for the lessons (tutorial object {i})");
        gm.tutorialObjects = objects;
    }

    /// <summary>A holder put between a control and its parent, at the control's parent's origin, so nothing moves.</summary>
    private static SceneObject? Wrap(Transform? control, int index) => control == null ? null : WrapAll(control.Parent, index, control);

    private static SceneObject? WrapAll(Transform? parent, int index, params Transform?[] controls)
    {
        if (parent == null) return null;
        SceneObject holder = Ui.Child(parent, "Lesson " + index + " " + Names[index]);
        foreach (Transform? c in controls) c?.SetParent(holder.Transform, false);
        return holder;
    }

    /// <summary>The hand: its fingertip at its origin, so it presses where it stands; above every control.</summary>
    private static SceneObject BuildHand(Transform parent)
    {
        SceneObject hand = Ui.Child(parent, "Lesson Hand");
        Ui.Sprite(hand.Transform, "Hand", HandSprite, 56, 72, new Vector2(6f, -30f), depth: 40);
        hand.SetActive(false);
        return hand;
    }

    /// <summary>The arrow: pointing right until a lesson turns or mirrors it; centred on its origin.</summary>
    private static SceneObject BuildArrow(Transform parent)
    {
        SceneObject arrow = Ui.Child(parent, "Lesson Arrow");
        Ui.Sprite(arrow.Transform, "Arrow", ArrowSprite, 60, 38, depth: 40);
        arrow.SetActive(false);
        return arrow;
    }

    private static void RegisterSprites()
    {
        if (SpriteRegistry.Contains(HandSprite)) return;
        // A pointing hand, finger up: a dark edge round a pale glove.
        SpriteRegistry.Register(HandSprite, 56, 72, c =>
        {
            c.FillRoundedRect(17f, 1f, 16f, 40f, 8f, Dark);
            c.FillRoundedRect(7f, 26f, 44f, 44f, 12f, Dark);
            c.FillRoundedRect(1f, 34f, 16f, 22f, 8f, Dark);
            var glove = new Color(0.97f, 0.95f, 0.9f);
            c.FillRoundedRect(20f, 4f, 10f, 36f, 5f, glove);
            c.FillRoundedRect(10f, 29f, 38f, 38f, 10f, glove);
            c.FillRoundedRect(4f, 37f, 10f, 16f, 5f, glove);
            c.Line(30f, 36f, 30f, 46f, 2f, Dark);
            c.Line(39f, 36f, 39f, 46f, 2f, Dark);
        });
        // An arrow pointing along +x.
        SpriteRegistry.Register(ArrowSprite, 60, 38, c =>
        {
            c.FillPolygon(Dark, new Vector2(0f, 11f), new Vector2(33f, 11f), new Vector2(33f, 0f), new Vector2(60f, 19f), new Vector2(33f, 38f), new Vector2(33f, 27f), new Vector2(0f, 27f));
            c.FillPolygon(Gold, new Vector2(3f, 14f), new Vector2(36f, 14f), new Vector2(36f, 6f), new Vector2(55f, 19f), new Vector2(36f, 32f), new Vector2(36f, 24f), new Vector2(3f, 24f));
        });
    }
}

/*
 * Builds the demonstration's widget panel, the pieces in the screen's corners and a large grid of
 * widgets for load tests. Build lays the widgets out in code, then adds a DemoPanel component to
 * the panel's holder and hands it the widgets that change. From there DemoPanel animates them each
 * frame, while button and slider handlers change its public fields or the widgets directly.
 * BuildScene puts the same panel in front of a plain camera, and BuildMany stands apart from both,
 * with nothing animated. Sprites are registered before any widget is made, since many are asked
 * for by name.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Demo;

/// <summary>The panel of UI widgets shown by the demonstration scenes: one of every kind, alive.</summary>
public static class DemoWidgets
{
    /// <summary>A scene of its own with only the widget panel over a plain camera.</summary>
    public const string SceneName = "UiDemo";

    private static readonly Color Navy = new(0.07f, 0.12f, 0.19f, 0.92f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    private static readonly Color Pale = new(0.86f, 0.91f, 0.96f);

    /// <summary>Builds the widget panel in the scene being built and returns its root.</summary>
    public static UiRoot Build()
    {
        GameSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Demo UI", depth: 10);
        Transform r = root.Transform;

        // The panel keeps to the right edge whatever the window's shape.
        SceneObject holder = Ui.Child(r, "Widget Panel");
        // The anchor places the holder's centre 250 units in from the right edge. The background
        // is 460 wide, which leaves a margin of 20, and the 500-wide shadow just reaches the edge.
        UiAnchor.Attach(holder, UiPivot.Right, new Vector2(-250f, 0f));
        UiPanel panel = holder.AddComponent<UiPanel>();
        // Starts invisible so that the fade to full alpha has no opaque first frame.
        panel.Alpha = 0f;
        TweenAlpha.Begin(holder, 0.6f, 1f);
        // The slide moves this child and not the holder, whose position belongs to the anchor. It
        // starts 80 units to the right and eases to zero while the panel fades in.
        SceneObject content = Ui.Child(holder.Transform, "Content", new Vector2(80f, 0f));
        TweenPosition slide = TweenPosition.Begin(content, 0.6f, Vector3.Zero);
        slide.Curve = Engine.Mathematics.AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Transform p = content.Transform;

        // Shadow and background take negative depths so that widgets at depth 0 and above draw
        // over them. The shadow is 40 larger each way, so it shows 20 units beyond each side.
        Ui.Sprite(p, "Shadow", StandardSprites.Shadow, 500, 690, new Vector2(0f, -6f), depth: -2, type: UiSpriteType.Sliced);
        Ui.Sprite(p, "Background", StandardSprites.Panel, 460, 650, Vector2.Zero, depth: -1, type: UiSpriteType.Sliced, color: Navy);
        Ui.Label(p, "Title", "FLEET STATUS", 30, new Vector2(0f, 290f), Gold, bold: true).Effect = UiTextEffect.Shadow;
        Ui.Sprite(p, "Rule", StandardSprites.White, 400, 2, new Vector2(0f, 265f), color: Gold.WithAlpha(0.5f));

        // Icons of three classes with their names.
        string[] classes = { "TenchClass", "FlowerClass", "BritannicClass" };
        for (int i = 0; i < classes.Length; i++)
        {
            // Three columns at -145, 0 and 145, centred on the panel. The spacing fits only three
            // entries.
            float x = -145f + 145f * i;
            Ui.Sprite(p, "Icon " + classes[i], "Icon_" + classes[i], 135, 54, new Vector2(x, 222f));
            // The class name gives both the sprite and the caption: "TenchClass" shows
            // Icon_TenchClass and reads "Tench class".
            Ui.Label(p, "Name " + classes[i], classes[i].Replace("Class", " class", StringComparison.Ordinal), 15, new Vector2(x, 186f), Pale);
        }

        // The admiral speaks; the typewriter types it out and starts again after a pause.
        Ui.Sprite(p, "Portrait", "Character_Admiral", 104, 104, new Vector2(-163f, 110f));
        // Left empty here; DemoPanel sets the first line in Start and the later ones as the
        // typewriter finishes.
        UiLabel speech = Ui.Label(p, "Speech", "", 18, new Vector2(-100f, 160f), Color.White, UiPivot.TopLeft);
        // The width is fixed and the height follows the text. With a top-left pivot, longer
        // speeches grow downward beside the portrait.
        speech.Overflow = UiOverflow.ResizeHeight;
        speech.Width = 300;
        var typewriter = speech.AddComponent<UiTypewriter>();
        typewriter.CharsPerSecond = 45f;
        typewriter.DelayAfterCompletion = 2.5f;

        // Hull strength: the class's own health bar filled from the left, in its outline.
        Ui.Label(p, "Hull Caption", "HULL", 16, new Vector2(-205f, 22f), Pale, UiPivot.Left, bold: true);
        // Bar and outline share place and size, with the outline one depth higher so that its edge
        // stays visible over the fill. DemoPanel drives the fill amount.
        UiSprite hull = Ui.Sprite(p, "Hull", "HealthBar_KiloClass", 200, 75, new Vector2(-55f, 22f), depth: 1, type: UiSpriteType.Filled);
        Ui.Sprite(p, "Hull Outline", "HealthBar_OutLine_KiloClass", 200, 75, new Vector2(-55f, 22f), depth: 2, color: Pale);
        UiLabel hullValue = Ui.Label(p, "Hull Value", "", 16, new Vector2(-55f, -22f), Pale);

        // Torpedo reload: a clockwise fill round the weapon's icon.
        Ui.Sprite(p, "Reload Back", StandardSprites.Circle, 92, 92, new Vector2(160f, 20f), color: new Color(0f, 0f, 0f, 0.45f));
        UiSprite reload = Ui.Sprite(p, "Reload", StandardSprites.Ring, 92, 92, new Vector2(160f, 20f), depth: 1, type: UiSpriteType.Filled, color: Gold);
        // Makes the fill run round the full circle. DemoPanel raises it over time and the fire
        // button sets it back to zero.
        reload.FillDirection = UiFillDirection.Radial360;
        Ui.Sprite(p, "Torpedo", "KI_Torpedo", 64, 32, new Vector2(160f, 20f), depth: 2);

        // Engine power: a slider of five steps.
        Ui.Label(p, "Power Caption", "ENGINE POWER", 16, new Vector2(-205f, -62f), Pale, UiPivot.Left, bold: true);
        UiSprite track = Ui.Sprite(p, "Power Track", StandardSprites.BarBackground, 400, 24, new Vector2(0f, -92f), type: UiSpriteType.Sliced);
        track.AddComponent<UiCollider>();
        // Fill and knob are children of the track, so their positions are relative to it and they
        // move with it.
        UiSprite fill = Ui.Sprite(track.Transform, "Power Fill", StandardSprites.BarFill, 400, 24, Vector2.Zero, depth: 1, color: new Color(0.35f, 0.78f, 0.45f));
        UiSprite knob = Ui.Sprite(track.Transform, "Power Knob", StandardSprites.Knob, 34, 34, Vector2.Zero, depth: 2);
        var slider = track.AddComponent<UiSlider>();
        slider.Foreground = fill;
        slider.Background = track;
        slider.Thumb = knob.Transform;
        slider.NumberOfSteps = 5;
        // Five steps from 0 to 1 lie 0.25 apart, so the starting value sits on one of them.
        slider.Value = 0.75f;
        UiLabel power = Ui.Label(p, "Power Value", "", 16, new Vector2(205f, -62f), Pale, UiPivot.Right);
        slider.Changed += v => power.Text = $"{v * 100f:0}%";
        // The handler is attached after the value is set, so it hasn't seen the starting value and
        // the text is written once by hand. Keep it in line with the 0.75 above.
        power.Text = "75%";

        // The captain's name.
        UiSprite field = Ui.Sprite(p, "Name Field", StandardSprites.Panel, 400, 46, new Vector2(0f, -148f), type: UiSpriteType.Sliced, color: new Color(0.93f, 0.95f, 0.98f));
        field.AddComponent<UiCollider>();
        // Typed text and hint share one place and depth, 15 units in from the field's left edge,
        // and are both handed to the input below.
        UiLabel nameLabel = Ui.Label(field.Transform, "Name Text", "", 20, new Vector2(-185f, 0f), new Color(0.08f, 0.1f, 0.14f), UiPivot.Left, depth: 1);
        UiLabel placeholder = Ui.Label(field.Transform, "Name Hint", "Captain's name…", 20, new Vector2(-185f, 0f), new Color(0.45f, 0.5f, 0.56f), UiPivot.Left, depth: 1);
        var input = field.AddComponent<UiInput>();
        input.Label = nameLabel;
        input.Placeholder = placeholder;
        input.CharacterLimit = 20;

        // Buttons: fire counts, dive shows the ticker, the switch flips.
        UiButton fire = Ui.Button(p, "Fire", "FIRE", 130, 56, new Vector2(-135f, -222f), color: new Color(0.93f, 0.42f, 0.36f));
        UiButton dive = Ui.Button(p, "Dive", "DIVE", 130, 56, new Vector2(10f, -222f), color: new Color(0.45f, 0.68f, 0.95f));
        UiSprite toggle = Ui.Sprite(p, "Switch", "switch_on", 90, 45, new Vector2(155f, -222f));
        toggle.AddComponent<UiCollider>();
        var toggleButton = toggle.AddComponent<UiButton>();
        // The sprite name itself holds the switch's state; there is no separate flag to keep in
        // step.
        toggleButton.Clicked += () => toggle.SpriteName = toggle.SpriteName == "switch_on" ? "switch_off" : "switch_on";

        // A news ticker scrolling through a soft-edged clip.
        UiPanel ticker = Ui.Panel(p, "Ticker", depth: 1, position: new Vector2(0f, -285f));
        ticker.Clipping = UiClipping.Soft;
        // Shows 200 units to either side of the centre, with the text fading over 30 units at left
        // and right and cut hard at top and bottom. DemoPanel's scroll limits of 220 lie just
        // outside this and must be widened with it.
        ticker.ClipSize = new Vector2(400f, 36f);
        ticker.ClipSoftness = new Vector2(30f, 0f);
        // A child of the content and not of the ticker, so the soft clip doesn't fade the strip's
        // ends.
        Ui.Sprite(p, "Ticker Back", StandardSprites.White, 400, 36, new Vector2(0f, -285f), color: new Color(0f, 0f, 0f, 0.35f));
        // The left pivot makes the label's X its left edge, which the scrolling in DemoPanel
        // relies on.
        UiLabel news = Ui.Label(ticker.Transform, "News", "", 18, Vector2.Zero, Gold, UiPivot.Left);

        // Every widget field must be set here, before the component's Start and Update, which use
        // them without null checks.
        var demo = holder.AddComponent<DemoPanel>();
        demo.Hull = hull;
        demo.HullValue = hullValue;
        demo.Reload = reload;
        demo.News = news;
        demo.Speech = speech;
        demo.Typewriter = typewriter;
        // Firing isn't held back by the reload: each click counts and starts the reload again from
        // empty.
        fire.Clicked += () => { demo.Fired++; demo.Reload.FillAmount = 0f; };
        dive.Clicked += () => demo.Diving = !demo.Diving;

        // Hung from the root and not from the content, so the corner pieces take no part in the
        // panel's fade and slide.
        BuildCorners(r);
        return root;
    }

    /// <summary>HUD pieces held to the screen's corners by anchors.</summary>
    private static void BuildCorners(Transform r)
    {
        SceneObject speed = Ui.Sprite(r, "Speed", "GameSpeed2x", 64, 64).SceneObject;
        // Offsets count from the anchored corner with Y upward, so their signs must point into the
        // screen: right and down from the top left, right and up from the bottom left.
        UiAnchor.Attach(speed, UiPivot.TopLeft, new Vector2(50f, -50f));
        SceneObject sound = Ui.Sprite(r, "Sound", "soundon_icon", 56, 56).SceneObject;
        UiAnchor.Attach(sound, UiPivot.BottomLeft, new Vector2(50f, 50f));
        SceneObject indicator = Ui.Sprite(r, "Indicator", "red_indicator", 40, 40).SceneObject;
        UiAnchor.Attach(indicator, UiPivot.Top, new Vector2(0f, -40f));
        var bob = TweenPosition.Begin(Ui.Child(indicator.Transform, "Bob"), 0.8f, new Vector3(0f, -8f, 0f));
        bob.Style = UiTweenStyle.PingPong;
    }

    /// <summary>Builds a tree of the given number of widgets (icons, labels and filled bars in a grid) for load tests.</summary>
    public static UiRoot BuildMany(int count)
    {
        GameSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Many Widgets");
        string[] icons = { "Icon_KiloClass", "Icon_FlowerClass", "Character_King", "KI_DeckGun", "SonarBlip_LeanderClass" };
        const int columns = 20;
        for (int i = 0; i < count; i++)
        {
            // Fills rows of twenty from the top left. Widget 45 is in column 5 of row 2, at (-285,
            // 248). Rows go on downward without limit, so a large count runs off the screen; a
            // count of zero gives a bare root.
            int col = i % columns, row = i / columns;
            var pos = new Vector2(-600f + col * 63f, 320f - row * 36f);
            switch (i % 3)
            {
                case 0:
                    // Only every third widget is an icon, so i / 3 numbers the icons and the
                    // remainder cycles through the names: widget 6 is icon 2, Character_King.
                    // Depths cycle from 0 to 6, which mixes the kinds across layers.
                    Ui.Sprite(root.Transform, "Icon " + i, icons[i / 3 % icons.Length], 56, 28, pos, depth: i % 7);
                    break;
                case 1:
                    Ui.Label(root.Transform, "Label " + i, "Unit " + i, 14, pos, Color.White, depth: i % 7);
                    break;
                default:
                    UiSprite bar = Ui.Sprite(root.Transform, "Bar " + i, StandardSprites.BarFill, 56, 14, pos, depth: i % 7, type: UiSpriteType.Filled,
                        color: new Color(0.4f, 0.8f, 0.5f));
                    // Spreads the fills from empty to full by the last digit of the index: 20
                    // gives 0, 5 gives about 0.56 and 29 gives 1.
                    bar.FillAmount = i % 10 / 9f;
                    break;
            }
        }
        return root;
    }

    /// <summary>The scene that shows the panel alone over a plain sea-coloured camera.</summary>
    public static void BuildScene(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.36f, 0.5f);
        Build();
    }

    /// <summary>Keeps the panel moving: the hull wears down and mends, the reload runs, the ticker scrolls and the admiral speaks.</summary>
    private sealed class DemoPanel : Component
    {
        /// <summary>
        /// The speeches are taken in order and wrap by the array's length, so lines can be added
        /// here alone.
        /// </summary>
        private static readonly string[] Lines =
        {
            "Captain, enemy destroyers were sighted to the north. Keep the periscope low and wait for my signal.",
            "Well done! The convoy is safe. Refuel at the oil field before the next patrol.",
        };

        public UiSprite Hull = null!;
        public UiLabel HullValue = null!;
        public UiSprite Reload = null!;
        public UiLabel News = null!;
        public UiLabel Speech = null!;
        public UiTypewriter Typewriter = null!;
        /// <summary>
        /// Changed by the button handlers set up in Build and read each frame in Update, so a click
        /// shows at the next update.
        /// </summary>
        public int Fired;
        public bool Diving;
        private int _line;
        /// <summary>
        /// Starts 20 units beyond the right edge of the ticker's clip, so the text enters from out
        /// of sight.
        /// </summary>
        private float _newsX = 220f;

        public override void Start()
        {
            // When a line has been typed out, moves on to the next and wraps to the first. Setting
            // the label's text is what gives the typewriter new words.
            Typewriter.Finished += () =>
            {
                _line = (_line + 1) % Lines.Length;
                Speech.Text = Lines[_line];
            };
            Speech.Text = Lines[0];
        }

        public override void Update()
        {
            float t = Time.UnscaledTime;
            // Swings between 0.15 and 0.95 about once in 9 seconds, so the bar is never quite
            // empty or full. The same value sets the fill, the colour from red to green and the
            // percentage, which reads 55% at time zero.
            float health = 0.55f + 0.4f * MathF.Sin(t * 0.7f);
            Hull.FillAmount = health;
            Hull.Color = Color.Lerp(new Color(0.9f, 0.3f, 0.25f), new Color(0.35f, 0.85f, 0.4f), health);
            HullValue.Text = $"{health * 100f:0}% · {Fired} fired";
            // Fills in 3 seconds of unscaled time and then holds at 1 until the fire button
            // empties it. A frame of 0.1 seconds adds about 0.033.
            Reload.FillAmount = Reload.FillAmount >= 1f ? 1f : Reload.FillAmount + Time.UnscaledDeltaTime / 3f;

            // Set before the width is read below, because the two messages differ in length and
            // the wrap point depends on the one shown.
            News.Text = Diving
                ? "DIVING — periscope depth in 20 seconds — silent running ordered"
                : "Convoy HX-12 reported at grid 44 — weather clearing from the west — oil prices steady";
            _newsX -= 60f * Time.UnscaledDeltaTime;
            // Starts over only when the text's right end is 20 units past the clip's left edge. A
            // text 600 wide runs from 220 to -820, about 17 seconds at 60 units a second.
            if (_newsX < -220f - News.Width) _newsX = 220f;
            News.Transform.LocalPosition = new Vector3(_newsX, 0f, 0f);
        }
    }
}

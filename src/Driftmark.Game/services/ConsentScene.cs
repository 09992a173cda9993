/*
 * Builds the consent screen in code, as two sibling panels under one UI root: the content panel
 * with its text, links and OK button, and a loading panel that starts hidden. The three buttons
 * call a GDPRScreenControl made here, which on OK hides the first panel, shows the second and
 * loads the next scene. Each link is a label made pressable, with a small component that fits its
 * underline to the text every frame.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Services;

/// <summary>The consent screen ("GDPRScreen"): a short note on what the game keeps and shows, two links and OK.</summary>
public static class ConsentScene
{
    private static readonly Color Navy = Color.FromHex("#1d3d61")!.Value;
    private static readonly Color Ink = Color.FromHex("#27313d")!.Value;
    private static readonly Color LinkBlue = Color.FromHex("#1f5fa8")!.Value;
    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;

    public static void Build(Scene scene)
    {
        StartupTerms.Load();
        StartupSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Consent UI");
        Transform r = root.Transform;
        Ui.Sprite(r, "Backdrop", StartupSprites.GreyCover, 2600, 740, depth: -10);

        SceneObject content = Ui.Child(r, "GDPR Content");
        Transform c = content.Transform;
        Ui.Sprite(c, "Panel", StartupSprites.ConsentPanel, 780, 440, new Vector2(0f, 15f), type: UiSpriteType.Sliced);
        Ui.Label(c, "Title", Localization.Get("GDPR_Title"), 34, new Vector2(0f, 195f), Navy, depth: 1, bold: true);
        Ui.Sprite(c, "Rule", StandardSprites.White, 680, 2, new Vector2(0f, 167f), depth: 1, color: Gold);
        // Pinned by its top edge at y 150, the text grows downwards as its height follows the
        // wording. The links are centred 230 units below that edge, so a much longer translation
        // would run into them.
        UiLabel text = Ui.Label(c, "Text", Localization.Get("GDPR_Text"), 21, new Vector2(0f, 150f), Ink, UiPivot.Top, depth: 1);
        text.Overflow = UiOverflow.ResizeHeight;
        text.LineSpacing = 4f;
        text.SetDimensions(690, 200);

        var control = new SceneObject("GDPRScreenControl").AddComponent<GDPRScreenControl>();
        UiButton privacy = Link(c, "Privacy Link", Localization.Get("GDPR_PrivacyPolicy"), new Vector2(-150f, -80f));
        privacy.Clicked += control.PrivacyPolicyButtonClicked;
        UiButton terms = Link(c, "Terms Link", Localization.Get("GDPR_Terms"), new Vector2(150f, -80f));
        terms.Clicked += control.TermsAndConditionsButtonClicked;
        UiButton ok = Ui.Button(c, "OK Button", Localization.Get("GDPR_Ok"), 240, 68, new Vector2(0f, -152f), depth: 2,
            color: Gold, fontSize: 28);
        ok.Clicked += control.GDPROkButtonClicked;

        SceneObject loading = Ui.Child(r, "Loading Content");
        UiLabel wait = Ui.Label(loading.Transform, "Loading", Localization.Get("GDPR_Loading"), 32, Vector2.Zero, Color.White, bold: true);
        wait.Effect = UiTextEffect.Shadow;
        loading.SetActive(false);

        // The control had to exist before the buttons could be wired to it, so it gets its panels
        // only now. It skips a null panel silently: without these two lines OK would still load
        // the next scene, but the screen would not change meanwhile.
        control.gDPRContent = content;
        control.loadingContent = loading;
    }

    /// <summary>A line of link text with an underline, pressed like a button.</summary>
    private static UiButton Link(Transform parent, string name, string caption, Vector2 position)
    {
        UiLabel label = Ui.Label(parent, name, caption, 22, position, LinkBlue, depth: 2, bold: true);
        SceneObject obj = label.SceneObject;
        // The width of 100 only lasts until Underline first runs and replaces it with the label's
        // own.
        UiSprite line = Ui.Sprite(obj.Transform, "Underline", StandardSprites.White, 100, 2, new Vector2(0f, -15f), depth: 2, color: LinkBlue);
        obj.AddComponent<Underline>().Set(label, line);
        obj.AddComponent<UiCollider>();
        UiButton button = obj.AddComponent<UiButton>();
        obj.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.95f, 0.95f, 1f);
        return button;
    }

    /// <summary>Keeps a link's underline as wide as its text, which is measured only once the fonts are loaded.</summary>
    private sealed class Underline : Component
    {
        private UiLabel? _label;
        private UiSprite? _line;

        public void Set(UiLabel label, UiSprite line)
        {
            _label = label;
            _line = line;
        }

        public override void LateUpdate()
        {
            if (_label == null || _line == null) return;
            // An empty or still unmeasured label of width 0 gets a line of 20; one 240 wide gets
            // 240. The line is resized only when that figure changes.
            int w = Math.Max(20, _label.Width);
            if (_line.Width != w) _line.SetDimensions(w, _line.Height);
        }
    }
}

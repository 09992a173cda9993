using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu;

/// <summary>
/// One step of the rank bar: where the shown experience stands now, how full the bar is, and whether the rank's
/// labels are written (and the record saved) this step.
/// </summary>
public readonly record struct XpBarStep(int Target, int Shown, float Fill, bool WriteLabels, int LabelLevel, int LabelThreshold);

// The multiplayer rank and its experience bar, which fills smoothly toward what the last battle earned.
public sealed partial class MainMenuControl
{
    /// <summary>How fast the bar's shown experience runs, per real second.</summary>
    public const float XpBarSpeed = 500f;

    /// <summary>Where each rank ends, ascending; one rank name each.</summary>
    public int[] progressionXps = [];
    public string[] progressionRanks = [];

    public UiSprite? xpBar, xpBarBG;
    public UiLabel? playerRank, playerXpOverNextLevelXp;

    /// <summary>
    /// The bar moves the shown experience toward the player's and saves the record when the rank changes; the instant
    /// form (as the screen opens) only draws the bar where it stands and writes the labels.
    /// </summary>
    public void UpdateXpBar(bool instant)
    {
        if (!Shown(multiplayerSelectionScreen) || multiplayerData == null || progressionXps.Length == 0) return;
        XpBarStep step = StepXpBar(progressionXps, multiplayerData.playerXP, multiplayerData.prevPlayerXP, Time.UnscaledDeltaTime, instant);
        multiplayerData.playerXP = step.Target;
        if (xpBar != null) xpBar.FillAmount = step.Fill;
        if (xpBarBG != null) xpBarBG.FillAmount = 1f - step.Fill;
        if (step.WriteLabels)
        {
            SetXpLabels(step.Target, step.LabelLevel, step.LabelThreshold);
            MenuRecords.SavePlayerMultiplayerData();
        }
        multiplayerData.prevPlayerXP = step.Shown;
    }

    /// <summary>
    /// The bar's step: the player's experience kept within 0 and the last rank's end; unless instant, the shown value
    /// moves toward it by at most 500 a second (rounded, halves to even); the fill is the shown value's share of the rank it stood in
    /// before the step. On the step that crosses a rank's end that share would pass 1, so the fill is kept within 0
    /// and 1, and a rank of no length (equal ends) reads as full once reached.
    /// </summary>
    public static XpBarStep StepXpBar(int[] xps, int playerXp, int shownXp, float unscaledDt, bool instant)
    {
        int a = Math.Clamp(playerXp, 0, xps[^1]);
        int b = shownXp;
        int level = GetXpLevel(xps, b);
        int end = xps[level], start = GetXpLevelStart(xps, level);
        if (!instant)
        {
            int most = (int)MathF.Round(XpBarSpeed * unscaledDt);
            b = b < a ? Math.Min(a, b + most) : Math.Max(a, b - most);
        }
        float fill = end > start ? Math.Clamp((b - start) / (float)(end - start), 0f, 1f) : b >= end ? 1f : 0f;
        bool labels = instant || GetXpLevel(xps, b) != level;
        return new XpBarStep(a, b, fill, labels, GetXpLevel(xps, b), xps[GetXpLevel(xps, a)]);
    }

    public int GetXpLevel(int xp) => GetXpLevel(progressionXps, xp);

    public int GetXpLevelStart(int level) => GetXpLevelStart(progressionXps, level);

    /// <summary>The rank an experience stands in: the first whose end lies above it, else the last.</summary>
    public static int GetXpLevel(int[] xps, int xp)
    {
        for (int i = 0; i < xps.Length; i++)
            if (xp < xps[i]) return i;
        return xps.Length - 1;
    }

    /// <summary>Where a rank starts: 0 for the first, else the end of the one before.</summary>
    public static int GetXpLevelStart(int[] xps, int level) => level < 1 ? 0 : xps[Math.Min(level, xps.Length) - 1];

    /// <summary>The rank's name, and the experience over the end of the rank it stands in.</summary>
    public void SetXpLabels(int xp, int level, int threshold)
    {
        if (playerRank != null && level >= 0 && level < progressionRanks.Length) playerRank.Text = progressionRanks[level];
        if (playerXpOverNextLevelXp != null)
            playerXpOverNextLevelXp.Text = xp.ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture) + " XP";
    }
}

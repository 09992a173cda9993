using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Game.Menu;

// Timed production on the map: a newspaper over every source that has earned its payout (and the won level's), which
// all fly to the oil and dollar labels when one is tapped and pay as they land; the production bars of the owned
// icons; and the small bar a tap on an owned icon brings up.
public sealed partial class MainMenuControl
{
    public ObjectTemplate? dollarTribuneTemplate, oilTribuneTemplate;
    public Transform? dollerTribuneIconContainer, oilTribuneIconContainer;

    /// <summary>Pools of newspapers, never shrunk; those made last are what the tutorial points at.</summary>
    public List<DollarTribuneScript> listOfDollerTribuneIcon = new();
    public List<OilTribuneScript> listOfOilTribuneIcon = new();
    public DollarTribuneScript? lastDollarTribune;
    public OilTribuneScript? lastOilTribune;

    /// <summary>The flight's progress over its time share, and the seconds that share is measured against.</summary>
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float animationDuration = 1f;

    public AudioSource? tributeSoundEffect;

    /// <summary>Where the oil and the dollar label sit in the interface; the newspapers fly there.</summary>
    public Transform? oilLabelPos, dollarLabelPos;

    // ---------------- showing the newspapers ----------------

    public List<TribunePayoutMarker> BuildStratLocPayoutMarkers() => Production.BuildStratLocPayoutMarkers();

    public List<TribunePayoutMarker> BuildOilFieldPayoutMarkers() => Production.BuildOilFieldPayoutMarkers();

    public void CreateDollarTribunes()
    {
        DollarTribuneScript? made = ShowMarkers(BuildStratLocPayoutMarkers(), listOfDollerTribuneIcon, dollarTribuneTemplate, dollerTribuneIconContainer);
        if (made != null) lastDollarTribune = made;
    }

    public void CreateOilTribunes()
    {
        OilTribuneScript? made = ShowMarkers(BuildOilFieldPayoutMarkers(), listOfOilTribuneIcon, oilTribuneTemplate, oilTribuneIconContainer);
        if (made != null) lastOilTribune = made;
    }

    /// <summary>
    /// Shows a newspaper from the pool for each payout (making one when the pool runs out) and hides the rest; while any
    /// shows, the mission buttons and the icons are hidden. The newspaper made last, if any, is returned.
    /// </summary>
    private T? ShowMarkers<T>(List<TribunePayoutMarker> markers, List<T> pool, ObjectTemplate? template, Transform? container) where T : TribuneMarker
    {
        // Those the pass does not use are hidden; one used again stays up rather than going down and up in one frame.
        for (int i = markers.Count; i < pool.Count; i++) pool[i].tribuneObject?.SetActive(false);
        T? made = null;
        for (int i = 0; i < markers.Count; i++)
        {
            T marker;
            if (i < pool.Count) marker = pool[i];
            else
            {
                if (template == null) break;
                marker = template.Instantiate(Vector3.Zero, Quaternion.Identity, container).GetComponent<T>()!;
                pool.Add(marker);
                made = marker;
            }
            if (marker.tribuneObject is { ActiveSelf: false } obj) obj.SetActive(true);
            Vector3 at = markers[i].position;
            marker.Transform.LocalPosition = at;
            marker.StartPos = at;
            marker.lastClampedPos = at;
            marker.amount = markers[i].amount;
            if (marker.amountTextMesh != null) marker.amountTextMesh.text = markers[i].amount.ToString(CultureInfo.InvariantCulture);
        }
        if (markers.Count > 0)
        {
            MissionButtonLayer?.SetActive(false);
            iconLayerGameObj?.SetActive(false);
        }
        return made;
    }

    /// <summary>Every newspaper that shows, oil first, then money, stands at its place kept inside the view.</summary>
    public void ClampOilTribunesToView()
    {
        foreach (OilTribuneScript m in listOfOilTribuneIcon) Clamp(m);
        foreach (DollarTribuneScript m in listOfDollerTribuneIcon) Clamp(m);

        void Clamp(TribuneMarker m)
        {
            if (!m.IsAlive() || !m.Shown) return;
            m.Transform.LocalPosition = ClampToMapView(m.StartPos);
            m.lastClampedPos = m.Transform.Position;
        }
    }

    // ---------------- the flight and the payout ----------------

    /// <summary>A tap on any newspaper sends them all flying; the mouse rebuilds both sets at once as well.</summary>
    public void StartTribuneFlight()
    {
        tribuneAnimationStartTime = Time.TimeSinceStart;
        tribuneAnimationPlaying = true;
        tributeSoundEffect?.Play();
        CreateDollarTribunes();
        CreateOilTribunes();
        ClampOilTribunesToView();
    }

    /// <summary>One step of the flight; when it lands, everything due is paid and the map's layers come back.</summary>
    public void AnimateTribunes()
    {
        float share = animationDuration > 0f ? (Time.TimeSinceStart - tribuneAnimationStartTime) / animationDuration : 1f;
        float t = animationCurve.Evaluate(share);
        if (t < 1f)
        {
            Vector3 toDollars = dollarLabelPos != null ? UiToMapWorldPoint(dollarLabelPos) : Vector3.Zero;
            Vector3 toOil = oilLabelPos != null ? UiToMapWorldPoint(oilLabelPos) : Vector3.Zero;
            foreach (DollarTribuneScript m in listOfDollerTribuneIcon) m.Transform.Position = Vector3.Lerp(m.lastClampedPos, toDollars, t);
            foreach (OilTribuneScript m in listOfOilTribuneIcon) m.Transform.Position = Vector3.Lerp(m.lastClampedPos, toOil, t);
            return;
        }
        tribuneAnimationPlaying = false;
        CollectProduction();
        UpdateStratLocProductionBars();
        UpdateOilFieldProductionBars();
        foreach (OilTribuneScript m in listOfOilTribuneIcon) m.tribuneObject?.SetActive(false);
        foreach (DollarTribuneScript m in listOfDollerTribuneIcon) m.tribuneObject?.SetActive(false);
        MissionButtonLayer?.SetActive(true);
        iconLayerGameObj?.SetActive(true);
    }

    /// <summary>Pays the won level's newspaper and every due source, then redraws the labels and saves.</summary>
    public void CollectProduction()
    {
        Production.CollectProduction();
        UpdateOilAndMoneyLabel();
        SavePlayerData();
    }

    public void RecordProductionEarnings(int oldOil, int oldDollars) => Production.RecordProductionEarnings(oldOil, oldDollars);

    // ---------------- the bars ----------------

    public float GetStratLocProductionSeconds(int id, float period) => Production.GetStratLocProductionSeconds(id, period);

    public float GetOilFieldProductionSeconds(int id, float period) => Production.GetOilFieldProductionSeconds(id, period);

    public void UpdateStratLocProductionBars()
    {
        foreach (StratLocIcon icon in listOfStratLocIcons)
            if (icon.IsAlive() && icon.BarShown)
                icon.fuelbar!.fillamount = CampaignProduction.BarFill(icon.tribuneDuration, GetStratLocProductionSeconds(icon.stratlocid, icon.tribuneDuration));
        if (playerData!.playerProgress > 8 && tutorialStratLocIcon is { fuelbar: { } bar } && playerData.tuteStratLoc != null)
            bar.fillamount = Production.TutorialBarFill(playerData.tuteStratLoc.lastTribunetime, tutorialStratLocIcon.tribuneDuration);
    }

    public void UpdateOilFieldProductionBars()
    {
        foreach (OilFieldIcon icon in oilFieldIcons)
            if (icon.IsAlive() && icon.BarShown)
                icon.fuelbar!.fillamount = CampaignProduction.BarFill(icon.tribuneDuration, GetOilFieldProductionSeconds(icon.oilfieldId, icon.tribuneDuration));
        if (playerData!.playerProgress > 8 && tutorialOilFieldIcon is { fuelbar: { } bar } && playerData.tuteOilField != null)
            bar.fillamount = Production.TutorialBarFill(playerData.tuteOilField.lastTribunetime, tutorialOilFieldIcon.tribuneDuration);
    }

    // ---------------- the map's target ----------------

    partial void CollectPayoutMarkers(List<PayoutMarker> oil, List<PayoutMarker> money)
    {
        oil.AddRange(listOfOilTribuneIcon.Where(m => m.IsAlive()).Select(m => new PayoutMarker(m.Transform, m.Shown, m.amount)));
        money.AddRange(listOfDollerTribuneIcon.Where(m => m.IsAlive()).Select(m => new PayoutMarker(m.Transform, m.Shown, m.amount)));
    }

    // ---------------- an owned icon tapped ----------------

    /// <summary>The indicator bar for an owned location (money) or oil field: what it pays and the seconds left of its period.</summary>
    private void ShowSourceInfo(Vector3 iconPosition, bool dollars, float amount, float duration, DateTime? lastPayout)
    {
        PlayButtonClickSound();
        TimeSpan elapsed = lastPayout is { } last ? LocalNow - last : TimeSpan.Zero;
        IndicatorBar.indicatorBar?.UpdateBarInfo(iconPosition, dollars, amount, CampaignProduction.SecondsLeft(duration, elapsed));
    }

    private void TapOnOilFieldIcon(OilFieldIcon icon)
    {
        DateTime? last = icon.oilfieldId == 0
            ? playerData!.tuteOilField?.lastTribunetime
            : playerData!.playerOilFields.LastOrDefault(o => o != null && o.oilFieldId == icon.oilfieldId)?.lastTribunetime;
        ShowSourceInfo(icon.Transform.Position, false, icon.tribuneAmount, icon.tribuneDuration, last);
    }

    private void TapOnStratLocIcon(StratLocIcon icon)
    {
        DateTime? last = icon.stratlocid == 0
            ? playerData!.tuteStratLoc?.lastTribunetime
            : playerData!.playerStratLocs.LastOrDefault(s => s != null && s.stratLocId == icon.stratlocid)?.lastTribunetime;
        ShowSourceInfo(icon.Transform.Position, true, icon.tribuneAmount, icon.tribuneDuration, last);
    }
}

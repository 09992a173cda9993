using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>
/// The consent screen's three buttons. OK records the player's consent (only then does any reach the ad services),
/// shows the loading panel and loads the next scene at once; the two links open the privacy policy and the terms in
/// the browser. The menu, when it starts, marks the consent screen done, so until then every start shows it again.
/// </summary>
public sealed class GDPRScreenControl : Component
{
    public string nextScene = StartupScenes.LoadingScene;
    public SceneObject? gDPRContent;
    public SceneObject? loadingContent;

    /// <summary>The consent has been given this run and the next scene asked for.</summary>
    public bool consentGiven;

    public void GDPROkButtonClicked()
    {
        if (consentGiven) return;
        consentGiven = true;
        Prefs.SetInt(AdManager.ConsentGivenKey, 1);
        Prefs.Save();
        Log.Info("Consent given on the consent screen");
        if (AdManager.manager.IsAlive() && AdManager.manager!.adsInitialized) AdManager.manager.SetGDPR();
        gDPRContent?.SetActive(false);
        loadingContent?.SetActive(true);
        if (!SceneManager.LoadScene(nextScene)) Log.Error($"The consent screen's next scene '{nextScene}' is not part of this build");
    }

    public void PrivacyPolicyButtonClicked() => OpenLink(ServiceSettings.PrivacyPolicy);

    public void TermsAndConditionsButtonClicked() => OpenLink(ServiceSettings.TermsAndConditions);

    private static void OpenLink(string name)
    {
        string? url = ServiceSettings.Url(name);
        if (url == null)
        {
            Log.Error($"No address for the '{name}' link; nothing opened");
            return;
        }
        PlatformServices.Urls.Open(url);
    }
}

using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>The consent gate of the first run: agree (all permissions granted) and the splash follows.</summary>
public sealed class JunkPermittScript : Component
{
    public static readonly IReadOnlyList<string> Permissions =
        ["android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.ACCESS_NETWORK_STATE", "android.permission.INTERNET"];

    public List<PermissionAnswer> result = new();
    public SceneNode? SplashCanvas;

    /// <summary>Optional line on the gate that tells the player what happened (settings page, files).</summary>
    public UiText? statusText;

    protected override void Start()
    {
        if (PrefStore.HasKey(ProgressKeys.LoginUser) && PrefStore.GetInt(ProgressKeys.LoginUser) == 1) PassGate();
        else PrefStore.SetInt(ProgressKeys.LoginUser, 0);
    }

    public void AgreePermissions()
    {
        var asked = Permissions.ToList();
        PlatformServices.Current.Permissions.Request(asked, answers =>
        {
            // One answer per permission, in the order asked; a missing answer counts as refused.
            result = asked.Select(p => answers.TryGetValue(p, out var a) ? a : PermissionAnswer.Denied).ToList();
            if (result.Count == asked.Count && result.All(a => a == PermissionAnswer.Granted))
            {
                Log.Line("We have all the permissions!");
                PrefStore.SetInt(ProgressKeys.LoginUser, 1);
                PassGate();
            }
            else
            {
                Log.Line("Some permission(s) are not granted...");
                OpenSettingsPage();
            }
        });
    }

    public void DeclinePolicy() => OpenSettingsPage();

    /// <summary>Opens the policy's address; without one, the gate's text shows the policy itself.</summary>
    public void OpenPrivacyPolicy(string URL)
    {
        if (GameLinks.Offered(URL)) GameLinks.Open(URL);
        else if (bodyText is not null) bodyText.Text = GameLinks.PrivacyText;
    }

    /// <summary>The gate's main text (the privacy policy replaces it when asked for).</summary>
    public UiText? bodyText;

    private void OpenSettingsPage()
    {
        PlatformServices.Current.Permissions.OpenApplicationSettings();
        if (statusText is not null)
            statusText.Text = "The game keeps its files in " + PlatformServices.Current.DataFolder;
    }

    private void PassGate()
    {
        Node.SetActive(false);
        if (SplashCanvas is null) return;
        SplashCanvas.SetActive(true);
        var splash = SplashCanvas.GetComponent<SplashManagerScript>();
        if (splash is not null) splash.Enabled = true;
    }
}

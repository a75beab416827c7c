using Banqi.Device;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// Lets a user in the European Union review the ad-consent choice. Decided at each opening of its
/// panel, so a consent plug-in that finishes its set-up later shows the control next time.
/// </summary>
public sealed class PrivacyButton : Behaviour
{
    public GameObject? button;

    protected override void OnEnable() => button?.SetActive(AdPrivacy.IsInitialized && AdPrivacy.IsEU);

    public void OnClickChangePrivacy() => AdPrivacy.ChangePrivacy();
}

/*
 * Checks that AdPrivacy passes its static calls on to the host's Android bridge. Without a bridge
 * its queries answer false and its commands are dropped. With one, the calls show up as lines in
 * the bridge's record.
 */
using Banqi.Device;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.Device;

[Collection(EngineCollection.Name)]
public sealed class AdPrivacyTests
{
    [Fact]
    public void Without_the_plug_in_consent_is_never_ready_and_commands_are_ignored()
    {
        using var host = new HeadlessHost();
        AdPrivacy.StartRequestAdNetworkConsent();
        AdPrivacy.ChangePrivacy();
        AdPrivacy.ConsentDebugIsEU(true);
        Assert.False(AdPrivacy.IsInitialized);
        Assert.False(AdPrivacy.IsEU);
    }

    [Fact]
    public void With_the_plug_in_every_operation_is_forwarded_and_asked_afresh()
    {
        using var host = new HeadlessHost();
        var bridge = new RecordingAndroidBridge();
        host.Platform.Android = bridge;
        const string p = AdPrivacy.libClassName;
        bridge.Answers[p + ".IsUserEU"] = true;
        // No answer is set for this query yet, so it reads false. The read after the answer is set
        // must turn true, which a cached value would not.
        Assert.False(AdPrivacy.IsInitialized);
        bridge.Answers[p + ".IsInitialized"] = true;
        Assert.True(AdPrivacy.IsInitialized);
        Assert.True(AdPrivacy.IsEU);
        AdPrivacy.StartRequestAdNetworkConsent();
        AdPrivacy.ChangePrivacy();
        AdPrivacy.ConsentDebugIsEU(false);
        // Six calls need one class lookup, while IsInitialized is listed twice because both reads
        // reached the plug-in.
        Assert.Equal(new[]
        {
            $"class {p}", $"{p}.IsInitialized()", $"{p}.IsInitialized()", $"{p}.IsUserEU()",
            $"{p}.StartRequestAdNetworkConsent()", $"{p}.ChangePrivacy()", $"{p}.ConsentDebugIsEU(false)",
        }, bridge.Calls);
    }
}

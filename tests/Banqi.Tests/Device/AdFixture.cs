/*
 * Supplies the test doubles for the device call manager: a back-end that turns calls into text
 * lines, and a disposable host that has it wired in. The fixture's constructor builds the host,
 * installs the bridge with its consent answer, hands over the recording back-end, and only then
 * runs the game set-up and reads the manager. Tests drive Manager and then look at Device.Calls,
 * Bridge.Calls or the stored end of the pause.
 */
using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Tests.Device;

/// <summary>A back-end that records what the device call manager asks of it.</summary>
public sealed class RecordingDevice : DeviceInterface
{
    /// <summary>
    /// Lines stay in call order. Queries such as IsFullScreenAdAvailable leave no line, so an exact
    /// comparison of this list says nothing about them.
    /// </summary>
    public List<string> Calls { get; } = new();
    public bool AdReady { get; set; } = true;

    public void PrintLog(string data) => Calls.Add($"PrintLog {data}");
    public void SendGameObjectName(string data) => Calls.Add($"SendGameObjectName {data}");
    public void InitParamater(string data) => Calls.Add("InitParamater");
    public void InitSetup() => Calls.Add("InitSetup");
    public void OpenStoreReview() => Calls.Add("OpenStoreReview");
    public void OpenOtherGameLink(string linkAddress) => Calls.Add($"OpenOtherGameLink {linkAddress}");
    public void OpenAllOtherGameLinks() => Calls.Add("OpenAllOtherGameLinks");
    public void OpenFacebookLink() => Calls.Add("OpenFacebookLink");
    public void LoadPrices() { }
    public string GetPrice(int number) => "";
    public void PurchaseItem(int number) { }
    public void LoadRewardAd(int number) { }
    public bool isRewardAdAvailable(int number) => false;
    public void PlayRewardAd(int number) { }
    public void ShowFullScreenAd(int number) => Calls.Add($"Show {number}");
    public void LoadFullScreenAd(int number) => Calls.Add($"Load {number}");
    public bool IsFullScreenAdAvailable(int number) => AdReady;
    public string GetPackageName() => "";

    /// <summary>
    /// Compares the whole line, argument included: Count("Load 0") passes over "Load 1".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A host whose device call manager talks to a recording back-end, with consent given.</summary>
public sealed class AdFixture : IDisposable
{
    public const string ConsentReady = AdPrivacy.libClassName + ".IsInitialized";

    public AdFixture(bool consent = true)
    {
        Host = new HeadlessHost();
        Bridge = new RecordingAndroidBridge();
        Bridge.Answers[ConsentReady] = consent;
        Host.Platform.Android = Bridge;
        // Device is already there, since property initialisers run before the constructor body. It
        // must be handed over before the manager is created, or the manager would start with its
        // default back-end.
        DeviceCallManager.UseDeviceForTests(Device);
        GameState.Setup();
        Manager = DeviceCallManager.share;
    }

    public HeadlessHost Host { get; }
    public RecordingAndroidBridge Bridge { get; }
    public RecordingDevice Device { get; } = new();
    public DeviceCallManager Manager { get; }
    /// <summary>
    /// The text kept for slot 0, unparsed, so tests can check how the instant was written.
    /// </summary>
    public string StoredEnd => Prefs.GetString(DeviceCallManager.AdTimeKeyPrefix + "0");

    /// <summary>Moves the wall clock without running frames, so the time is exact.</summary>
    public void SetClock(DateTime utc) => Host.Engine.Clock.UtcOffset += utc - Host.Engine.Clock.UtcNow;

    public void Dispose() => Host.Dispose();
}

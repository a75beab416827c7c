/*
 * Checks when the device call manager lets a full-screen ad request or showing through to the
 * back-end. The tests build an AdFixture, call the manager and read the recorded lines. The gates
 * covered are consent, the stored end of the pause, an earlier request in the same run, and the
 * slot number. The end of the pause lives in Prefs as text, so a test can let a showing write it
 * or plant its own.
 */
using System.Globalization;
using Banqi.Device;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.Device;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the manager and Prefs are reached through static members.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AdPacingTests
{
    /// <summary>
    /// The fixture is not given this time: the headless host's clock has to start at this instant
    /// for the expected ends below to hold.
    /// </summary>
    private static readonly DateTime Ten = new(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The ad shown at 10:00 stores 10:30 as the end. 30.1 minutes later is 10:30:06, six seconds
    /// past it, and so the first row let through.
    /// </summary>
    [Theory]
    [InlineData(20.0, false)] // within the pause
    [InlineData(30.0, false)] // at exactly the stored end: still refused
    [InlineData(30.1, true)]
    [InlineData(31.0, true)]
    public void After_a_shown_ad_the_next_request_waits_for_the_pause(double minutesLater, bool requested)
    {
        using var f = new AdFixture();
        f.Manager.LoadFullScreenAd(0);
        f.Manager.ShowFullScreenAd(0);
        Assert.Equal(new[] { "Load 0", "Show 0" }, f.Device.Calls.Where(c => c.StartsWith("Load") || c.StartsWith("Show")));
        // RoundtripKind keeps a text marked Z in UTC. Without it Parse would convert to local
        // time, and the result would depend on the machine's zone.
        Assert.Equal(Ten.AddMinutes(30), DateTime.Parse(f.StoredEnd, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));

        f.SetClock(Ten.AddMinutes(minutesLater));
        f.Device.Calls.Clear();
        f.Manager.LoadFullScreenAd(0);
        // A refused request is not silent: the manager sends its message to the back-end's log in
        // place of the load.
        Assert.Equal(requested ? new[] { "Load 0" } : new[] { "PrintLog " + DeviceCallManager.NotLoadMessage }, f.Device.Calls);
    }

    /// <summary>
    /// The clock stands at 10:00, so 59 and 61 minutes ahead bracket a limit of about an hour
    /// without testing it exactly. 11:59 at +01:00 is 10:59 UTC, 59 minutes ahead, and is refused
    /// like the rows that write it in UTC.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T11:01:00.0000000Z", true)]  // 61 minutes ahead: not ours, ignored
    [InlineData("2026-01-01T10:59:00.0000000Z", false)] // 59 minutes ahead: honoured
    [InlineData("2026-01-01T09:59:00.0000000Z", true)]
    [InlineData("2026-01-01T10:59:00.0000000+00:00", false)]
    [InlineData("2026-01-01T11:59:00.0000000+01:00", false)] // the same instant written with an offset
    [InlineData("01/01/2026 10:59:00", true)]           // a locale's text does not parse: the pause is over
    [InlineData("", true)]
    public void A_stored_end_counts_only_when_it_is_a_plausible_instant(string stored, bool requested)
    {
        using var f = new AdFixture();
        // The manager exists by now, so the rows that are refused also show that the text is read
        // after creation.
        Prefs.SetString(DeviceCallManager.AdTimeKeyPrefix + "0", stored);
        f.Manager.LoadFullScreenAd(0);
        Assert.Equal(requested, f.Device.Calls.Contains("Load 0"));
    }

    [Fact]
    public void Without_consent_no_ad_call_reaches_the_back_end_and_nothing_is_stored()
    {
        using var f = new AdFixture(consent: false);
        f.Manager.LoadFullScreenAd(0);
        Assert.False(f.Manager.IsFullScreenAdAvailable(0));
        f.Manager.ShowFullScreenAd(0);
        Assert.DoesNotContain(f.Device.Calls, c => c.StartsWith("Load") || c.StartsWith("Show"));
        // HasKey tells a missing entry from one stored as empty text, which reading StoredEnd
        // would not.
        Assert.False(Prefs.HasKey(DeviceCallManager.AdTimeKeyPrefix + "0"));

        // Consent that becomes ready during the run counts from the next operation.
        f.Bridge.Answers[AdFixture.ConsentReady] = true;
        f.Manager.LoadFullScreenAd(0);
        Assert.Contains("Load 0", f.Device.Calls);
    }

    [Fact]
    public void An_ad_is_shown_only_after_it_was_requested_in_this_run()
    {
        using var f = new AdFixture();
        // The recording back-end reports an ad ready from the start, so this refusal comes from
        // the manager, which has had no request yet.
        Assert.False(f.Manager.IsFullScreenAdAvailable(0));
        f.Manager.ShowFullScreenAd(0);
        Assert.Equal(0, f.Device.Count("Show 0"));

        f.Manager.LoadFullScreenAd(0);
        f.Manager.LoadFullScreenAd(0); // asked again while requested: the back-end hears both
        Assert.Equal(2, f.Device.Count("Load 0"));

        // A showing dropped because the back-end is not ready does not use up the request: once
        // AdReady is true again, the ad is shown without another load.
        f.Device.AdReady = false;
        f.Manager.ShowFullScreenAd(0);
        Assert.Equal(0, f.Device.Count("Show 0"));
        f.Device.AdReady = true;
        f.Manager.ShowFullScreenAd(0);
        f.Manager.ShowFullScreenAd(0);
        // One showing uses up both loads made above, so the second call adds nothing.
        Assert.Equal(1, f.Device.Count("Show 0"));
    }

    /// <summary>
    /// The back-end would report an ad ready for these slots too, so the false answer is the
    /// manager's own.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Other_slots_do_nothing(int slot)
    {
        using var f = new AdFixture();
        f.Manager.LoadFullScreenAd(slot);
        f.Manager.ShowFullScreenAd(slot);
        Assert.False(f.Manager.IsFullScreenAdAvailable(slot));
        Assert.DoesNotContain(f.Device.Calls, c => c.StartsWith("Load") || c.StartsWith("Show"));
    }
}

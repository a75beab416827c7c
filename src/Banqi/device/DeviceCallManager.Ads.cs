using System.Globalization;
using Banqi.Engine;

namespace Banqi.Device;

/// <summary>Full-screen ads: at most one shown per pause of 30 minutes, and the pause outlives a restart.</summary>
public sealed partial class DeviceCallManager
{
    public const string AdTimeKeyPrefix = "SpecialTime-";
    public const string NotLoadMessage = "Not Load this time";

    private readonly bool[] canDisplayFullscreenAd = { false };
    private readonly float[] fullscreenAd_timeout_time = { 30f };

    // Asked afresh each time: consent may become ready during the run.
    private static bool noAd => !AdPrivacy.IsInitialized;

    // Callers pass slot 0; any other number makes the operation do nothing.
    private bool IsSlot(int number) => number >= 0 && number < canDisplayFullscreenAd.Length;

    public void LoadFullScreenAd(int number)
    {
        if (noAd || !IsSlot(number)) return;
        if (!canDisplayFullscreenAd[number] && !IsAdTimeup(number)) return;
        canDisplayFullscreenAd[number] = true;
        device.LoadFullScreenAd(number);
    }

    public bool IsFullScreenAdAvailable(int number)
    {
        if (noAd || !IsSlot(number) || !canDisplayFullscreenAd[number]) return false;
        return device.IsFullScreenAdAvailable(number);
    }

    public void ShowFullScreenAd(int number)
    {
        if (noAd || !IsFullScreenAdAvailable(number)) return;
        device.ShowFullScreenAd(number);
        canDisplayFullscreenAd[number] = false;
        SaveAdTime(number);
    }

    private bool IsAdTimeup(int number)
    {
        DateTime now = Time.UtcNow;
        if (!TryReadAdTime(number, out DateTime end)) return true;
        if (now > end) return true;
        // An end further ahead than two pauses cannot come from us (a clock that was set back): ignore it.
        if (now.AddMinutes(2 * fullscreenAd_timeout_time[number]) < end) return true;
        PrintLog(NotLoadMessage);
        return false;
    }

    private void SaveAdTime(int number)
    {
        DateTime end = Time.UtcNow.AddMinutes(fullscreenAd_timeout_time[number]);
        Prefs.SetString(AdTimeKey(number), end.ToString("O", CultureInfo.InvariantCulture));
        Prefs.Flush();
    }

    /// <summary>The stored end of the pause, in UTC; false when absent or not a date and time.</summary>
    private static bool TryReadAdTime(int number, out DateTime end)
    {
        bool ok = DateTimeOffset.TryParseExact(Prefs.GetString(AdTimeKey(number)), "O", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal, out var parsed);
        end = ok ? parsed.UtcDateTime : default;
        return ok;
    }

    private static string AdTimeKey(int number) => AdTimeKeyPrefix + number.ToString(CultureInfo.InvariantCulture);
}

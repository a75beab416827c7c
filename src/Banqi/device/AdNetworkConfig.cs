using System.Text.Json;
using System.Text.RegularExpressions;
using Banqi.Engine;

namespace Banqi.Device;

/// <summary>
/// The identifiers and the key of the ad networks, read from adnetwork.json so that no key lives
/// in the code. A missing, damaged or malformed file leaves the ad networks unconfigured.
/// </summary>
public sealed partial class AdNetworkConfig
{
    public const string FileName = "adnetwork.json";

    // Field name in the file, and the form its value must have; in the order the plug-in takes them.
    private static readonly (string Name, Regex Form)[] Fields =
    {
        ("appId", AppIdForm()),
        ("fullscreenUnitId", UnitIdForm()),
        ("secondNetworkAppId", Hex24()),
        ("secondNetworkKey", Hex40()),
        ("thirdNetworkId", PrefixedHex3()),
        ("fourthNetworkId", PrefixedHex2()),
    };

    private readonly string[] _values;

    private AdNetworkConfig(string[] values) => _values = values;

    /// <summary>The seven set-up values: the six of the file with the engine's version as the fifth.</summary>
    public IReadOnlyList<string> Parameters(string engineVersion) =>
        new[] { _values[0], _values[1], _values[2], _values[3], engineVersion, _values[4], _values[5] };

    public static AdNetworkConfig? Load(string directory, ILogSink log)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var values = new string[Fields.Length];
            for (int i = 0; i < Fields.Length; i++)
            {
                var (name, form) = Fields[i];
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty(name, out var v)
                    || v.ValueKind != JsonValueKind.String
                    || !form.IsMatch(v.GetString()!))
                {
                    log.Write($"Ad networks stay unconfigured: {path} has no valid \"{name}\".");
                    return null;
                }
                values[i] = v.GetString()!;
            }
            // The unit belongs to the app: both start with the same prefix and publisher number.
            if (!values[1].StartsWith(values[0][..27], StringComparison.Ordinal))
            {
                log.Write($"Ad networks stay unconfigured: in {path} the unit and the app belong to different publishers.");
                return null;
            }
            return new AdNetworkConfig(values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write($"Ad networks stay unconfigured: {path} could not be read ({ex.Message}).");
            return null;
        }
    }

    [GeneratedRegex("^[a-z-]{11}[0-9]{16}~[0-9]{10}$")]
    private static partial Regex AppIdForm();
    [GeneratedRegex("^[a-z-]{11}[0-9]{16}/[0-9]{10}$")]
    private static partial Regex UnitIdForm();
    [GeneratedRegex("^[0-9a-f]{24}$")]
    private static partial Regex Hex24();
    [GeneratedRegex("^[0-9a-f]{40}$")]
    private static partial Regex Hex40();
    [GeneratedRegex("^[a-z]{3}[0-9a-f]{18}$")]
    private static partial Regex PrefixedHex3();
    [GeneratedRegex("^[a-z]{2}[0-9a-f]{18}$")]
    private static partial Regex PrefixedHex2();
}

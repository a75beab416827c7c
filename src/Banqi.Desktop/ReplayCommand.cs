/*
 * Puts one recorded match on the board in a window. Create's action calls Choose, which tells the
 * two file formats apart with IsKeptMatch and reads the file through RecordReader or ChooseKept;
 * both ways end in one RecordedMatch, or in null and a one-line error. The window runs only once
 * there is a match, which reaches the scene through static members of ReplayScene, set in the
 * Prepare callback.
 */
using System.CommandLine;
using Banqi.Core;
using Banqi.Desktop.Cli;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Replay;

namespace Banqi.Desktop;

/// <summary>
/// `banqi replay RECORD.jsonl`: one match of a self-play record (or the kept match of a data
/// folder, `match.json`) on the game's board, stepped through with the arrow keys, Home and End or
/// the controls under the board. The file is read and checked whole before any window opens; a bad
/// line is named with why, and the exit code is 1.
/// </summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var record = new Argument<string>("RECORD") { Description = "A record written by selfplay --record, or a kept match.json" };
        var match = new Option<int?>("--match") { Description = "The number of the match to show (default: the first)", HelpName = "N" }.WholeNumber(1);
        var to = new Option<int?>("--to") { Description = "Open after this many of its actions (default: 0, the start)", HelpName = "K" }.WholeNumber(0);
        var window = new WindowOptions();
        var houseRules = OptionValues.HouseRules();
        houseRules.Description = "The house rules of a record whose start lines name none; a match that names others is refused";
        var command = new Command("replay", "Show a match of a self-play record in the window, step by step") { record, match, to, houseRules };
        window.AddTo(command);
        command.SetAction(parse =>
        {
            // Null when the option holds no value: Choose then has no rules to compare a kept
            // match with.
            RuleSet? assumed = parse.GetValue(houseRules) is string r ? RuleSet.Parse(r) : null;
            var chosen = Choose(parse.GetValue(record)!, parse.GetValue(match), parse.GetValue(to) ?? 0, out string? error, assumed);
            if (chosen is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            return WindowHost.Run(window.Read(parse) with
            {
                Scene = ReplayScene.Name,
                KeepsMatches = false,
                Prepare = engine =>
                {
                    // The starting step needs no check here: Choose has refused anything past the
                    // match's last action, and the option itself anything below 0.
                    ReplayScene.Register(engine.Scenes);
                    ReplayScene.Match = chosen;
                    ReplayScene.StartAt = parse.GetValue(to) ?? 0;
                },
            });
        });
        return command;
    }

    /// <summary>The match asked for, or null with one line that says what is wrong.</summary>
    public static RecordedMatch? Choose(string path, int? number, int to, out string? error, RuleSet? assumed = null)
    {
        error = null;
        IReadOnlyList<RecordedMatch> matches;
        if (IsKeptMatch(path))
        {
            var kept = ChooseKept(path, number, to, out error);
            // A kept match carries its own rules, so the assumed ones are only compared with them,
            // not applied. When ChooseKept failed, its error stands.
            if (kept != null && assumed is { } a && a != kept.Rules)
            {
                error = $"{path} was played under \"{(kept.Rules.IsStandard ? "standard" : kept.Rules.ToString())}\", not \"{(a.IsStandard ? "standard" : a.ToString())}\".";
                return null;
            }
            return kept;
        }
        try { matches = RecordReader.ReadFile(path, assumed); }
        catch (RecordException ex)
        {
            error = $"{path} is not a self-play record: {ex.Message}.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot read the record {path}: {ex.Message}";
            return null;
        }
        // Must come before the lines below: matches[0], Min and Max throw on an empty list.
        if (matches.Count == 0)
        {
            error = $"{path} holds no match.";
            return null;
        }
        // The number is the match's own, not its place in the list. Without one the first entry is
        // taken, so null below means that a number was given and not found.
        var chosen = number is int n ? matches.FirstOrDefault(m => m.Number == n) : matches[0];
        if (chosen is null)
        {
            error = $"{path} has no match {number}: its matches are numbered {matches.Min(m => m.Number)} to {matches.Max(m => m.Number)}.";
            return null;
        }
        // A step equal to the count is allowed and means after the last action: with 40 actions,
        // 40 passes and 41 is refused.
        if (to > chosen.Actions.Count)
        {
            error = $"--to {to} is past the end: match {chosen.Number} has {chosen.Actions.Count} actions.";
            return null;
        }
        return chosen;
    }

    /// <summary>
    /// A record's first line is a whole object of its own (its start line); a kept match is one
    /// object over many lines, or one line that is not a record's.
    /// </summary>
    private static bool IsKeptMatch(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // False sends the file down the record branch of Choose, which then deals with a
            // missing, empty or oversized one.
            if (!info.Exists || info.Length == 0 || info.Length > DataFile.MaxBytes) return false;
            using var reader = new StreamReader(path);
            var buffer = new char[4096];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            var head = new string(buffer, 0, n);
            if (!head.TrimStart().StartsWith('{')) return false;
            int end = head.IndexOf('\n');
            // ReadBlock fills the buffer unless the file ends, so a full buffer with no line break
            // holds a first line cut short, which could not be parsed; it is taken for a record's.
            if (end < 0 && n == buffer.Length) return false;
            string first = end < 0 ? head : head[..end];
            try
            {
                // A first line such as a lone { does not parse, which marks an object spread over
                // many lines: a kept match. A line that parses is one only if it has no event
                // property.
                using var doc = System.Text.Json.JsonDocument.Parse(first);
                return !doc.RootElement.TryGetProperty("event", out _);
            }
            catch (System.Text.Json.JsonException) { return true; }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static RecordedMatch? ChooseKept(string path, int? number, int to, out string? error)
    {
        error = null;
        SavedMatch saved;
        // A null from the read becomes an InvalidDataException, so that a missing file ends in the
        // same error line as bad content.
        try { saved = SavedMatch.FromJson(DataFile.Read(path) ?? throw new InvalidDataException("there is no such file")); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error = $"{path} is not a kept match: {ex.Message}.";
            return null;
        }
        if (number is int n && n != 1)
        {
            error = $"{path} has no match {n}: a kept match is match 1.";
            return null;
        }
        if (to > saved.entries.Count)
        {
            error = $"--to {to} is past the end: the kept match has {saved.entries.Count} actions.";
            return null;
        }
        return RecordedMatch.FromSaved(saved);
    }
}

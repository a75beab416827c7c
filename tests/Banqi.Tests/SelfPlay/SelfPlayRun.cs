/*
 * Plays the whole run in the constructor with the record going to a string, so the summary, the
 * raw text and the parsed lines are complete before a test asks for them. Events and OfMatch
 * filter those lines lazily and keep record order.
 */
using System.Text.Json;
using Banqi.SelfPlay;

namespace Banqi.Tests.SelfPlay;

/// <summary>A short self-play run kept with its record, parsed line by line.</summary>
internal sealed class SelfPlayRun
{
    public SelfPlayRun(int matches, int seed, Opponent opponent, int actionLimit = 2000)
        : this(new SelfPlayOptions { Matches = matches, Seed = seed, Opponent = opponent, ActionLimit = actionLimit })
    {
    }

    public SelfPlayRun(SelfPlayOptions options)
    {
        var text = new StringWriter();
        Summary = SelfPlayRunner.Run(options, text);
        Text = text.ToString();
        // Cloning frees an element from its JsonDocument, and dropping empty entries keeps a final
        // newline from being parsed as JSON.
        Lines = Text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public SelfPlaySummary Summary { get; }
    public string Text { get; }
    public List<JsonElement> Lines { get; }

    public IEnumerable<JsonElement> Events(string kind) => Lines.Where(l => l.GetProperty("event").GetString() == kind);

    public IEnumerable<JsonElement> OfMatch(int match) => Lines.Where(l => l.GetProperty("match").GetInt32() == match);
}

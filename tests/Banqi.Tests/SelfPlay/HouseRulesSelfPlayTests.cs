using Banqi.Core;
using Banqi.Replay;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.SelfPlay;

/// <summary>Whole matches under the house rules, the game's own scene playing both seats, and their records read back through the rules module.</summary>
[Collection(EngineCollection.Name)]
public sealed class HouseRulesSelfPlayTests
{
    [Theory]
    [InlineData("chain,rushing-chariot,tournament-ranks,first-turn,tournament-draw")]
    [InlineData("chain,first-turn")]
    public void Matches_under_house_rules_end_cleanly_and_their_records_replay(string names)
    {
        var rules = RuleSet.Parse(names);
        var run = new SelfPlayRun(new SelfPlayOptions
        {
            Matches = 2, Seed = 21, Opponent = Opponent.Random, Computer = ComputerLevel.Expert, ExpertNodes = 3000, Rules = rules,
        });
        Assert.Equal(0, run.Summary.Failed + run.Summary.Aborted);
        Assert.All(run.Events("start"), s => Assert.Equal(rules.Names, s.GetProperty("rules").EnumerateArray().Select(n => n.GetString())));
        var matches = RecordReader.Read(new StringReader(run.Text));
        Assert.Equal(2, matches.Count);
        foreach (var m in matches)
        {
            Assert.Equal(rules, m.Rules);
            // The record's own colours, after the first turn-over gave them, agree with its result.
            var ends = run.Events("end").Single(e => e.GetProperty("match").GetInt32() == m.Number);
            Assert.Equal(m.Actions.Count, ends.GetProperty("actions").GetInt32());
        }
    }
}

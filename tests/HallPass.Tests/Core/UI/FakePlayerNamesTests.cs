/*
 * Checks the word tables behind the invented player names and draws 5000 names from a seeded
 * source, testing length, characters, the numbered form and variety.
 */
using System.Globalization;
using HallPass.Core.UI;
using Slate;

namespace HallPass.Tests.Core.UI;

public class FakePlayerNamesTests
{
    [Fact]
    public void Tables_hold_every_entry_with_their_duplicates()
    {
        // Lengths count repeated words too; removing duplicates would change how often they are
        // drawn.
        Assert.Equal((57, 36, 28, 65),
            (FakePlayerNames.namePrefix.Length, FakePlayerNames.nameVoewl.Length, FakePlayerNames.nameSuffix.Length, FakePlayerNames.nameWholeWord.Length));
        Assert.Equal(2, FakePlayerNames.nameWholeWord.Count(w => w == "Senpai"));
        Assert.Equal(4, FakePlayerNames.nameVoewl.Count(v => v == "au"));
    }

    [Fact]
    public void Made_names_are_short_storable_and_numbered_players_stay_in_range()
    {
        // The fixed seed makes each run draw the same names, so the statistical bounds below
        // cannot fail by chance.
        var random = new RandomSource(7);
        int numbered = 0;
        var distinct = new HashSet<string>();
        for (int i = 0; i < 5000; i++)
        {
            string name = FakePlayerNames.Generate(random);
            Assert.InRange(name.Length, 1, FakePlayerNames.MaxLength);
            Assert.DoesNotContain(',', name);
            // Cleaning must change nothing, or the stored name would differ from the generated
            // one.
            Assert.Equal(name, PlayerName.Clean(name));
            distinct.Add(name);
            if (name.StartsWith("Player#", StringComparison.Ordinal))
            {
                numbered++;
                Assert.InRange(int.Parse(name["Player#".Length..], CultureInfo.InvariantCulture), 42345, 1934566);
            }
        }
        // 15 in 100 of 5000 is 750, with 150 allowed either way.
        Assert.InRange(numbered, 600, 900); // about 15 in 100
        Assert.True(distinct.Count > 3000, "names repeat far too often");
    }
}

using Game.Tests.Menu;
using Harrowen.Ads;
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// The desktop network's frequency cap over a scripted campaign: a fourth-location run of empty rooms
/// whose exits are taken after a set stay, every interstitial card closed once it lets the player.
/// </summary>
public sealed class AdCapCampaignTests : MenuFixture
{
    private const int Levels = 13;

    public AdCapCampaignTests()
    {
        Press("AcceptButton");
        UseQuickAds();
    }

    private readonly record struct Card(double RealSeconds, int LevelsBegun);

    /// <summary>Plays all but the last level, staying <paramref name="secondsPerLevel"/> in each; returns the interstitial cards met.</summary>
    private List<Card> PlayCampaign(float secondsPerLevel)
    {
        Enter(Enumerable.Repeat(EmptyRoom, Levels).ToArray());
        Map.currentLocation.globalNum = 4;
        var cards = new List<Card>();
        for (int level = 0; level < Levels - 1; level++)
        {
            Host.StepSeconds(secondsPerLevel);
            TakeExit();
            if (Host.StepUntil(() => DesktopAdCard.Showing != null, 20))
            {
                var card = DesktopAdCard.Showing!;
                Assert.False(card.Rewarded);
                cards.Add(new Card(Host.World.Time.RealTimeExact, PlaySession.LevelsBegun));
                Host.StepSeconds(AdSettings.InterstitialCloseDelaySeconds + 0.1f);
                Assert.True(card.Close());
            }
            WaitForLevel($"Test.{level + 1}");
        }
        return cards;
    }

    // Moments come at the end of levels 1 to 11 (never after a location's first level): eleven.
    [Theory]
    [InlineData(0f, 0, 40f, 11)]
    [InlineData(180f, 2, 40f, 2)]
    [InlineData(0f, 2, 10f, 4)]
    public void Interstitials_KeepTheCapsSpacing_AndStillComeOnceItAllowsOne(float capSeconds, int capLevels, float secondsPerLevel, int leastCards)
    {
        AdSettings.InterstitialCapSeconds = capSeconds;
        AdSettings.InterstitialCapLevels = capLevels;
        var cards = PlayCampaign(secondsPerLevel);

        string seen = string.Join(", ", cards.Select(c => $"{c.RealSeconds:0} s at level {c.LevelsBegun}"));
        Assert.True(cards.Count >= leastCards, $"only {cards.Count} cards ({seen}): a capped load was not tried again once the cap let one through");
        for (int i = 1; i < cards.Count; i++)
        {
            Assert.True(cards[i].RealSeconds - cards[i - 1].RealSeconds >= capSeconds, $"cards closer than {capSeconds} s: {seen}");
            Assert.True(cards[i].LevelsBegun - cards[i - 1].LevelsBegun >= capLevels, $"cards closer than {capLevels} levels: {seen}");
        }
    }
}

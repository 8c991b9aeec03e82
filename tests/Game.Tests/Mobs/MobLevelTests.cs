using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>Every mob level of the campaign, played by a hero that stands and shoots, and walks toward what it cannot reach.</summary>
public sealed class MobLevelTests : MobFixture
{
    public static TheoryData<int> CampaignLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelLayouts.Campaign.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void EveryMobLevel_IsClearedByAHeroThatStandsAndShoots_AndWalksUpWhenNothingIsInReach(int level)
    {
        Enter(LevelLayouts.Campaign[level]);
        var exit = WorldController.instance!;
        // The hero is kept alive so that the level's whole fight is played out.
        void Play(int frames)
        {
            for (int i = 0; i < frames && !exit.worldCleared; i++)
            {
                Host.Step();
                Hero.CurrentHealth = Hero.MaxHealth;
            }
        }
        for (int second = 0; second < 120 && !exit.worldCleared; second++)
        {
            Play(60);
            // Every few seconds, walk most of a second up the level, toward what is out of reach.
            if (second % 4 != 3 || exit.worldCleared) continue;
            HoldDrag(new Vector2(0f, 150f));
            Play(48);
            Host.PointerUp();
        }
        Assert.True(exit.worldCleared, $"level {level} not cleared; the hero at {Hero.Transform.Position}; left: " +
            string.Join(", ", Game.targets.Select(t => $"{t.transform?.SceneObject.Name} at {t.transform?.Position}")));
    }
}

using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>Every mob level of the campaign, played by a hero that stands and shoots, and walks toward what it cannot reach (round the turns of the level's grid).</summary>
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
    public void EveryMobLevel_IsClearedByAHeroThatStandsAndShoots_AndWalksTowardWhatIsOutOfReach(int level)
    {
        Enter(LevelLayouts.Campaign[level]);
        var exit = WorldController.instance!;
        // The automatic playthrough's walking, lent for the walks only: it follows the grid round turns and gates.
        var walker = AutoPlay.Begin(Host.World);
        walker.Playing = false;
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
            // Every few seconds, walk most of a second toward the nearest mob (or the spawner that waits), as the grid leads.
            if (second % 4 != 3 || exit.worldCleared) continue;
            walker.Playing = true;
            Play(48);
            walker.Playing = false;
            foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D }) Host.KeyUp(key);
        }
        Assert.True(exit.worldCleared, $"level {level} not cleared; the hero at {Hero.Transform.Position}; left: " +
            string.Join(", ", Game.targets.Select(t => $"{t.transform?.SceneObject.Name} at {t.transform?.Position}")));
    }
}

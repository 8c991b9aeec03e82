using Content.Levels;
using Content.Names;

namespace Game.Tests.Levels;

/// <summary>
/// The first location, as shipped: its aiming and exit lessons must teach letting go, not hiding dummies
/// (the walking and cover lessons hide theirs on purpose; <see cref="EveryLevelTests"/> plays those).
/// </summary>
public sealed class FirstLocationTests : LevelFixture
{
    // Every weapon that reaches across the picture, standing; the first weapon also after a short walk.
    public static TheoryData<int, string, int, int> FirstLocationLevels()
    {
        var data = new TheoryData<int, string, int, int>();
        for (int i = 0; i < LevelNames.LevelsPerLocation; i++)
        {
            if (EveryLevelTests.NeedsWalking.ContainsKey(LevelContent.LayoutFor(LevelNames.City(1, i)).Title)) continue;
            foreach (var weapon in FarReachingWeapons) data.Add(i, weapon, 0, 0); // standing where it spawned
            data.Add(i, WeaponNames.Pistol, 0, 150);      // a step up the level first
            data.Add(i, WeaponNames.Pistol, -150, 60);    // a step to the left
            data.Add(i, WeaponNames.Pistol, 150, 60);     // a step to the right
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLocationLevels))]
    public void Hero_ClearsEveryFirstLocationLevel_StandingOrAfterAShortWalk(int levelIdx, string weapon, int dragX, int dragY)
    {
        Equip(weapon);
        // The layout the map's level opens, played through the real scene load.
        string name = LevelNames.City(1, levelIdx);
        Enter(LevelLayouts.For(name));
        int dummies = Targets().Count;
        Assert.True(dummies > 0);
        var spawn = Hero.Transform.Position;
        if (dragX != 0 || dragY != 0)
        {
            HoldDrag(new System.Numerics.Vector2(dragX, dragY));
            Host.StepSeconds(0.8f);
            Host.PointerUp();
            Assert.True(System.Numerics.Vector3.Distance(spawn, Hero.Transform.Position) > 2f, "the hero did not walk");
        }
        var standsAt = Hero.Transform.Position;

        // Then no input at all: the hero turns to what it sees and fires.
        bool cleared = Host.StepUntil(() => WorldController.instance!.worldCleared, 60 * 60);

        Assert.True(cleared, $"{name}: {Game.targets.Count} of {dummies} dummies still stand after a minute, hero at {standsAt}");
        Assert.Equal(standsAt.X, Hero.Transform.Position.X, 2);
        Assert.Equal(standsAt.Z, Hero.Transform.Position.Z, 2);
        Assert.Empty(Errors);
    }
}

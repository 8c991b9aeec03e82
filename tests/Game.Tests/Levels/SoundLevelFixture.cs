using Content.Audio;
using Engine;

namespace Game.Tests.Levels;

/// <summary>A booted game with the run's sound desk, as the start-up scene makes it, on a device that keeps time.</summary>
public abstract class SoundLevelFixture : LevelFixture
{
    /// <summary>One dummy a few cells ahead of the spawn, within the starting weapon's reach.</summary>
    protected const string OneTarget = """
        ---
        ##E##
        #...#
        #.T.#
        #...#
        #...#
        #.S.#
        #####
        """;

    protected readonly SilentAudioDevice Device = new();

    protected SoundLevelFixture()
    {
        Host.World.GetSystem<AudioSystem>().Device = Device;
        Host.World.Spawn(SoundContent.BuildSoundController());
        Host.Step();
    }

    protected static SoundController Sound => SoundController.instance!;

    /// <summary>Enters a one-level location made of a level already registered under its own name.</summary>
    protected void EnterNamed(string levelName)
    {
        Map.currentLocation = new LocationConfiguration { ID = "test", name = "Test", levelNames = { levelName } };
        Scenes.EnterCurrentLocation();
        WaitForLevel(levelName);
    }
}

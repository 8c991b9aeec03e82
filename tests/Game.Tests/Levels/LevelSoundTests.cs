/*
 * Plays small levels on a silent device that keeps time, then reads which mixer group, clip and
 * volume the sources ended up with. The fixture boots the game and spawns the SoundController; a
 * test then enters a room with one dummy and steps until the hero's weapon has killed it, or
 * starts a scene load and samples the mixer on the way. Rumble is counted by a fake gamepad put
 * into the world before the level starts.
 */
using Content.Audio;
using Engine;

namespace Game.Tests.Levels;

/// <summary>Each of the level's sounds plays its own clip, through the group its switch mutes.</summary>
public sealed class LevelSoundTests : SoundLevelFixture
{
    private AudioMixerGroup Effects => Sound.soundsMixerGroup!;

    [Fact]
    public void LevelSources_GoThroughTheEffectsGroup_AndTheMusicThroughTheMusicGroup()
    {
        Enter(OneTarget);
        var weapon = Hero.currentWeapon!;
        var music = Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<BackgroundMusicController>()).Single();
        var door = WorldController.instance!.doorOpenAudio!;

        Assert.Same(Effects, Hero.audioSource!.Output);
        Assert.Same(Effects, weapon.audioSource!.Output);
        Assert.Same(Effects, door.Output);
        Assert.Same(GameSounds.Door, door.Clip);
        Assert.Same(Sound.musicMixerGroup, music.backgroundMusicAudioSource!.Output);
        Assert.Same(GameSounds.LevelMusic, music.clips);
        Assert.True(music.backgroundMusicAudioSource.IsPlaying, "no level music once the fade is gone");
        Assert.Contains(weapon.shootSounds[0], AllShots());
    }

    /// <summary>
    /// Joins the shot clips of the whole weapon catalogue, so the caller's check holds for a clip
    /// of whichever weapon.
    /// </summary>
    private static IEnumerable<AudioClip> AllShots() =>
        Content.Names.WeaponNames.Templates.Keys.SelectMany(GameSounds.Shots);

    [Fact]
    public void Fight_PlaysShotsHitsAndTheDoor_AndTheSoundSwitchSilencesThemButNotTheMusic()
    {
        Enter(OneTarget);
        var target = Assert.Single(Targets());
        var weapon = Hero.currentWeapon!;
        var pool = Sound.pointAudioSourcesPool!;
        bool shot = false, hit = false;
        // Sounds are looked for on each step because pooled sources are released again; both flags
        // stay set once raised, so a short sound is not missed by the time the dummy is dead.
        Assert.True(Host.StepUntil(() =>
        {
            // A free record is skipped: a clip left on an idle source is not a sound being played.
            foreach (var r in pool.GetListRecords(SoundController.PointSoundPool))
                if (!r.isFree && GameSounds.MobHits.Contains(r.go.GetComponent<AudioSource>()!.Clip!)) hit = true;
            // The index is below zero until the weapon has played its first shot.
            shot |= weapon.shootSoundLastPlayedIdx >= 0;
            return target.IsKilled;
        }, 900));
        Assert.True(shot, "the weapon never played a shot");
        Assert.True(hit, "no mob-hit sound at a hit");
        Assert.True(Host.StepUntil(() => WorldController.instance!.worldCleared, 10));
        Assert.True(WorldController.instance!.doorOpenAudio!.IsPlaying, "the door slid open in silence");

        // No frame is stepped after the switch, so the volumes must drop to zero at once, even for
        // a source that is still playing.
        Sound.SetSoundsEnabled(false);
        var music = Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<BackgroundMusicController>()).Single();
        Assert.Equal(0f, weapon.audioSource!.EffectiveVolume);
        Assert.Equal(0f, WorldController.instance.doorOpenAudio.EffectiveVolume);
        Assert.True(music.backgroundMusicAudioSource!.EffectiveVolume > 0f);
    }

    private sealed class Pad : IHapticsDevice
    {
        /// <summary>
        /// Counts calls only; strength and length are ignored.
        /// </summary>
        public int Rumbles;
        public bool IsAvailable => true;
        public void Rumble(float strength, float seconds) => Rumbles++;
    }

    [Fact]
    public void HitsOnAMob_RumbleAConnectedGamepad_UnlessVibrationIsOff()
    {
        var pad = new Pad();
        Host.World.Haptics = pad;
        // The silent half comes first, while the count is still zero, so a single rumble with
        // vibration off would show.
        Settings.IsVibroOn = false;
        Enter(OneTarget, OneTarget);
        var first = Assert.Single(Targets());
        Assert.True(Host.StepUntil(() => first.IsKilled, 900));
        Assert.Equal(0, pad.Rumbles);

        Settings.IsVibroOn = true;
        // Moves on to the second layout directly, without walking the hero through the exit.
        Scenes.LoadNextLevel();
        WaitForLevel("Test.1");
        var second = Assert.Single(Targets());
        Assert.True(Host.StepUntil(() => second.IsKilled, 900));
        // The number of hits a kill takes is left open, so one rumble is enough.
        Assert.True(pad.Rumbles > 0, "no rumble for a hit");
    }

    [Fact]
    public void SceneLoad_MutesBothGroups_ThenRestoresThemAsTheSettingsSay()
    {
        // Music is turned off beforehand so that the two groups must end differently: effects back
        // at 0 dB, music still silent. A restore that ignored the settings would raise both.
        Settings.IsMusicOn = false;
        Enter(OneTarget);
        Scenes.LoadScene(MainMenu, 1f);
        Assert.True(Host.StepUntil(() => ActiveScene == MainMenu, 120));
        // Sampled as soon as the menu is the active scene, before waiting for SceneLoaded, while
        // the mute is still in force.
        Assert.True(Sound.soundsMixerGroup!.Mixer.GetFloat("Volume", out var during) && during <= AudioMixer.SilentDb);
        Assert.True(Host.StepUntil(() => Scenes.SceneLoaded, 300));
        Assert.True(Sound.soundsMixerGroup.Mixer.GetFloat("Volume", out var fx) && fx == 0f);
        Assert.True(Sound.musicMixerGroup!.Mixer.GetFloat("Volume", out var music) && music <= AudioMixer.SilentDb);
    }
}
